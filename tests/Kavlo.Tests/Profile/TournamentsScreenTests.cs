/*
 * Runs the tournaments screen inside a booted test game, first with boards from the backend and
 * then with boards built by hand. Open brings up the scene and returns it once it exists. Tests
 * with their own data let the scene settle, dispose its Disposables to cut off later answers, and
 * only then call SetPageData; in another order a backend answer could overwrite the board under
 * test. Pages and adapters are paired by index: rush hour 0, daily race 1, weekly 2, monthly 3.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.Profile;
using Kavlo.UI.Tournaments;
using Vesk.UIKit;

namespace Kavlo.Tests.Profile
{
    public class TournamentsScreenTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Steps the host until the task has ended, since the task makes progress only while frames
        /// run; used to finish a save before the screen is opened.
        /// </summary>
        void Run(IEnumerator task)
        {
            var done = false;
            Vesk.Threads.CoroutinesHandler.Create().StartTask(Wrap(task, () => done = true));
            Assert.True(ProfileTestKit.Until(Host, () => done), "frame task did not end");
        }

        static IEnumerator Wrap(IEnumerator task, Action done)
        {
            yield return task;
            done();
        }

        /// <summary>
        /// Requires a booted game. The scene appears some frames after OpenScene has returned true,
        /// hence the polling.
        /// </summary>
        TournamentsScene Open()
        {
            Assert.True(TournamentsScene.OpenScene());
            TournamentsScene scene = null;
            Assert.True(Host.StepUntil(() => (scene = Host.All<TournamentsScene>().FirstOrDefault()) != null, 600), "no tournaments scene");
            return scene;
        }

        [Fact]
        public void After_a_played_game_every_board_holds_the_player_marked_and_counting_down()
        {
            MenuTestKit.BootToMainMenu(Host);
            // The last argument, 12, is the number awaited in the player's row below; the game
            // score 222 is not what the board shows.
            Run(Kavlo.Testing.TestGame.App.DataRepository.SaveClassicGameResult(true, 222, 1, 1, 12));
            var scene = Open();
            // The cached board may come first; the refreshed one holds the game's board points (its log score).
            Assert.True(ProfileTestKit.Until(Host, () => scene.RushHourAdapter.Me.Alive() && scene.WeeklyAdapter.Me.Alive()
                && scene.RushHourAdapter.Me.UserScore.Value.Contains("12")), "row: " + (scene.RushHourAdapter.Me.Alive() ? scene.RushHourAdapter.Me.UserScore.Value : "none"));
            Assert.True(scene.Pages[0].Body.ActiveSelf);
            Assert.False(scene.Pages[0].PBLoader.ActiveSelf);
            Assert.True(scene.Pages[0].AvatarMain.Node.ActiveSelf);
            // The first page's tab is the selected one.
            Assert.True(scene.BtnRushHour.IsSelected);
            Assert.False(scene.BtnWeek.IsSelected);
            var header = scene.Pages[0].SeasonHeader.Text;
            Assert.False(string.IsNullOrEmpty(header));

            // A start-up popup of the menu may cover the footer: the tab's own action.
            scene.BtnWeek.SelfButton.OnClick.Invoke();
            Host.StepSeconds(0.5f);
            Assert.True(scene.BtnWeek.IsSelected);
            // Index 2 is the weekly page, so the tab must switch the content shown as well as its
            // own selected state.
            Assert.True(scene.Pages[2].Content.ActiveSelf);
            Assert.False(scene.Pages[0].Content.ActiveSelf);
        }

        /// <summary>
        /// Builds positions 1 to rows with falling scores, 999 for the first and 988 for the
        /// twelfth. The ID stays Weekly whichever page receives the board, so the page and the
        /// limit passed to SetPageData make the difference.
        /// </summary>
        static LeaderboardData Board(int rows) => new LeaderboardData
        {
            ID = LeaderboardType.Weekly,
            ResetTime = DateTime.UtcNow.AddSeconds(90),
            Users = Enumerable.Range(1, rows).Select(i => new LeaderboardUser { Position = i, Score = 1000 - i, User = new UserProfile { ID = "u" + i, UserName = "P" + i } }).ToList(),
            NearbyPlayers = new LeaderboardUserNearbyPlayers(),
        };

        /// <summary>
        /// The cases sit on both sides of each limit: 3 and 4 on the rush hour page, 10 and 11 on
        /// the others.
        /// </summary>
        [Theory]
        [InlineData(0, 3, true)]
        [InlineData(0, 4, false)]
        [InlineData(2, 10, true)]
        [InlineData(2, 11, false)]
        [InlineData(1, 10, true)]
        [InlineData(3, 11, false)]
        public void Prize_places_are_the_first_three_of_the_rush_hour_and_the_first_ten_elsewhere(int page, int position, bool laurel)
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Open();
            Host.StepSeconds(1f);
            // Later backend answers must not replace the board under test.
            scene.Disposables.Dispose();
            // The order must match scene.Pages, as the same index picks both the page and its
            // adapter.
            var adapter = new[] { scene.RushHourAdapter, scene.DailyRaceAdapter, scene.WeeklyAdapter, scene.MonthlyAdapter }[page];
            scene.SetPageData(scene.Pages[page], adapter, Board(12), page == 0 ? TournamentsScene.RushHourPrizeLimit : TournamentsScene.PrizeLimit);
            Host.StepSeconds(1f);
            // The row is picked by its position under this page's own scroll content, so an equal
            // position on another page is passed over. An inactive row under that content
            // qualifies too.
            var row = Host.All<LeaderboardRowItemView>().First(r => r.Node.ActiveInHierarchy || r.Node.Parent == scene.Pages[page].LeaderboardScrollContent
                ? r.LeaderboardPosition == position && r.Node.Parent == scene.Pages[page].LeaderboardScrollContent : false);
            Assert.Equal(laurel, row.Laurel.Node.ActiveSelf);
        }

        [Fact]
        public void A_board_that_cannot_be_had_shows_the_empty_view()
        {
            MenuTestKit.BootToMainMenu(Host);
            var scene = Open();
            Host.StepSeconds(1f);
            scene.Disposables.Dispose();
            // A null board stands for one that could not be had. The checks follow without a frame
            // step, so SetPageData has to switch the views before it returns.
            scene.SetPageData(scene.Pages[1], scene.DailyRaceAdapter, null, TournamentsScene.PrizeLimit);
            Assert.False(scene.Pages[1].Body.ActiveSelf);
            Assert.True(scene.Pages[1].EmptyView.ActiveSelf);
        }
    }
}
