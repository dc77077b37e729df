/*
 * Tests the leaderboard screen, its pinned player row and the mapping of backend answers. Two
 * tests let the backend's own answers arrive, cut the scene's subscriptions and hand it a board
 * built by Board, so that rows and scores are known. One plays a result through the repository and
 * checks the board that really comes back. The last calls CoreDataMapper directly, without a
 * screen.
 */
using System.Collections;
using Kavlo.Core.Data.Model;
using Kavlo.Presentation.Leaderboard;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.Leaderboard;
using Kavlo.UI.Profile;

namespace Kavlo.Tests.Profile
{
    public class LeaderboardScreenTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Expects the menu to be booted already. It returns once the scene exists and the
        /// transition has ended; the board itself may still be loading.
        /// </summary>
        LeaderboardScene Open()
        {
            Assert.True(LeaderboardScene.OpenScene());
            LeaderboardScene scene = null;
            Assert.True(Host.StepUntil(() => (scene = Host.All<LeaderboardScene>().FirstOrDefault()) != null && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 600), "no leaderboard scene");
            return scene;
        }

        /// <summary>
        /// Places run from 1 to rows and scores fall with them: place 40 is user u40, named P40,
        /// with 4960 points. A value of me outside that range marks nobody as the player.
        /// NearbyPlayers.Main is left for the caller to set.
        /// </summary>
        static LeaderboardData Board(int rows, int me) => new LeaderboardData
        {
            ID = LeaderboardType.AllTime,
            Users = Enumerable.Range(1, rows).Select(i => new LeaderboardUser { Position = i, Score = 5000 - i, User = new UserProfile { ID = "u" + i, UserName = "P" + i, IsMe = i == me } }).ToList(),
            NearbyPlayers = new LeaderboardUserNearbyPlayers(),
        };

        [Fact]
        public void The_pinned_row_shows_while_the_players_row_is_below_it_and_hides_once_scrolled_past()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Open();
            // The subscriptions are cut only after the first load is over and two more seconds
            // have passed.
            Assert.True(ProfileTestKit.Until(Host, () => !scene.PBLoader.ActiveSelf));
            Host.StepSeconds(2f);
            var board = Board(100, 40);
            // The list counts from 0, so index 39 is place 40, the row flagged as the player's.
            board.NearbyPlayers.Main = board.Users[39];
            // Later backend answers must not replace the board under test.
            scene.Disposables.Dispose();
            scene.OnBoard(board);
            Host.Step();
            Assert.False(scene.PBLoader.ActiveSelf);
            Assert.Equal("P40", scene.LRIVMain.UserName.Value);
            Assert.NotNull(scene.UsersAdapter.Me);
            // 1 is the top of the list, where place 40 of 100 lies below the visible rows; 0
            // further down is the bottom, with that row scrolled off above.
            scene.ResultScroll.VerticalNormalizedPosition = 1f;
            Host.Step();
            // Called by hand after the step, so the pinned row is judged at the new scroll
            // position.
            scene.OnScrollStateChanged();
            Assert.True(scene.ContainerMain.ActiveSelf, "the player's row is below: pinned row expected");
            scene.ResultScroll.VerticalNormalizedPosition = 0f;
            Host.Step();
            scene.OnScrollStateChanged();
            Assert.False(scene.ContainerMain.ActiveSelf, "the player's row has scrolled up past the pinned one");
        }

        [Fact]
        public void A_player_off_the_board_gets_the_first_place_pinned_and_hidden_and_a_second_tap_opens_nothing()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Open();
            // The backend's own answers first, then the board under test.
            Assert.True(ProfileTestKit.Until(Host, () => !scene.PBLoader.ActiveSelf));
            Host.StepSeconds(2f);
            scene.Disposables.Dispose();
            // No place equals -1, so none of the five users is the player.
            scene.OnBoard(Board(5, -1));
            Host.Step();
            scene.OnScrollStateChanged();
            Assert.False(scene.ContainerMain.ActiveSelf);
            // The pinned row is hidden but still filled, with the first place instead of the
            // player.
            Assert.Equal("P1", scene.LRIVMain.UserName.Value);

            var first = Host.All<Vesk.UIKit.LeaderboardRowItemView>().First(r => r.Node.ActiveInHierarchy && r.UserID == "u2");
            // The click handler is called directly with the row itself, as a tap on it would do.
            first.OnClick(first);
            var dialog = scene.ActiveDialog;
            Assert.NotNull(dialog);
            // The second click comes before any step, while the first dialog is only just opening.
            first.OnClick(first);
            Host.Step();
            Assert.Same(dialog, scene.ActiveDialog);
            Assert.Single(Host.All<ProfileDialog>());
        }

        [Fact]
        public void After_a_played_game_the_all_time_board_from_the_backend_pins_the_player()
        {
            MenuTestKit.BootToMainMenu(Host);
            var done = false;
            // The save runs as a coroutine, so the test steps the host until Wrap sets done;
            // opening the board earlier could show it without this result.
            Vesk.Threads.CoroutinesHandler.Create().StartTask(Wrap(Kavlo.Testing.TestGame.App.DataRepository.SaveClassicGameResult(true, 260, 1, 1, 15), () => done = true));
            Assert.True(ProfileTestKit.Until(Host, () => done));
            var scene = Open();
            // Me is checked first because the pinned row can also hold someone who is not the
            // player.
            Assert.True(ProfileTestKit.Until(Host, () => scene.UsersAdapter.Me != null && scene.LRIVMain.UserScore.Value.Contains("15")),
                "pinned: " + scene.LRIVMain.UserScore.Value);
            Assert.True(scene.LRIVMain.IndicatorSelected.Node.ActiveSelf);
            // Back always opens the main menu. Clicked directly: the menu's start-up popup may still
            // come up over this screen after its own answers arrive.
            scene.BtnBack.OnClick.Invoke();
            Assert.True(ProfileTestKit.Until(Host, () => MenuTestKit.ActiveScene(Host) == "MainMenu"));
        }

        /// <summary>
        /// Yields the whole inner task first, so done runs only after that task has finished.
        /// </summary>
        static IEnumerator Wrap(IEnumerator task, Action done)
        {
            yield return task;
            done();
        }

        [Fact]
        public void A_board_answer_with_repeated_places_or_missing_rows_keeps_one_row_a_place()
        {
            var model = new LeaderboardDataModel
            {
                Users = new List<LeaderboardUserModel>
                {
                    new LeaderboardUserModel { Position = 0, Score = 9, User = new UserProfileModel { ID = "a" } },
                    null,
                    new LeaderboardUserModel { Position = 0, Score = 8, User = new UserProfileModel { ID = "b" } },
                    new LeaderboardUserModel { Position = 1, Score = 7, User = null },
                },
            };
            // Positions arrive counted from 0 and leave counted from 1. Four entries go in, with
            // place 0 given twice, one null row and one row without a user, and two come out, at
            // places 1 and 2. Of the two entries claiming the first place, the earlier one, "a",
            // keeps it.
            var data = CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, model, null, false);
            Assert.Equal(new[] { 1, 2 }, data.Users.Select(u => u.Position));
            Assert.Equal("a", data.Users[0].User.ID);
            // A missing answer maps to null, not to an empty board, so callers must be ready for
            // it.
            Assert.Null(CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, null, null));
        }
    }
}
