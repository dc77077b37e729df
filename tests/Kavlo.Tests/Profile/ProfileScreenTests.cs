/*
 * Runs the profile screen, the profile dialog and the award dialog inside a test game and checks
 * what they show and share. Tests that open UI boot to the main menu through MenuTestKit first,
 * then use the app's repository and the dialogs' Show methods. Saved games and profile answers
 * arrive over several frames, so Run and ProfileTestKit.Until keep stepping the host until a
 * condition holds, while StepSeconds gives a fixed time to changes that need no polling. The host
 * belongs to the test instance; xUnit builds a new instance per test case and disposes it
 * afterwards, so no state passes through it.
 */
using System.Collections;
using Kavlo.Presentation.AwardDetails;
using Kavlo.Presentation.Profile;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI.AwardDetails;
using Kavlo.UI.Profile;

namespace Kavlo.Tests.Profile
{
    public class ProfileScreenTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        public void Dispose() => Host.Dispose();

        /// <summary>
        /// Blocks on a frame task by stepping the host itself: nothing else advances frames here.
        /// The wait ends when Wrap raises the flag, or fails after Until's default limit of 60
        /// seconds.
        /// </summary>
        void Run(IEnumerator task)
        {
            var done = false;
            Vesk.Threads.CoroutinesHandler.Create().StartTask(Wrap(task, () => done = true));
            Assert.True(ProfileTestKit.Until(Host, () => done), "frame task did not end");
        }

        /// <summary>
        /// Yielding the task hands it to the coroutine handler as a nested step, so done runs only
        /// after the task has finished.
        /// </summary>
        static IEnumerator Wrap(IEnumerator task, Action done)
        {
            yield return task;
            done();
        }

        /// <summary>
        /// Saves one game per variant, one after the other. The scores 240, 310 and 500 differ, so
        /// a card that reads another variant's data shows a recognisably wrong number.
        /// </summary>
        void BootAndPlay()
        {
            MenuTestKit.BootToMainMenu(Host);
            var repo = Kavlo.Testing.TestGame.App.DataRepository;
            Run(repo.SaveClassicGameResult(true, 240, 1, 1, 12));
            Run(repo.SaveSoloGameResult(true, 310, 0, 1, 14));
            Run(repo.SaveTriplesGameResult(true, 500, 2, 0, 20));
        }

        [Fact]
        public void The_profile_shows_the_played_games_of_every_variant_and_the_best_of_solo_and_classic()
        {
            BootAndPlay();
            Assert.True(ProfileScene.OpenScene());
            ProfileScene scene = null;
            // OpenScene only starts the change of scene; the condition looks the scene up again on
            // each poll and keeps the one it finds for the assertions below.
            Assert.True(Host.StepUntil(() => (scene = Host.All<ProfileScene>().FirstOrDefault()) != null, 600), "no profile scene");
            // The cached profile may come first; the refreshed one carries all three games.
            Assert.True(ProfileTestKit.Until(Host, () => scene.GameStatsSolo.UpperSectionOrBestScore.ValueText == "310" && scene.GameStatsTriples.UpperSectionOrBestScore.ValueText == "500"),
                scene.GameStatsSolo.UpperSectionOrBestScore.ValueText);
            Assert.Equal("1", scene.GameStatsClassic.GamesPlayed.ValueText);
            Assert.NotEqual("0", scene.GameStatsOverview.GamesPlayed.ValueText);
            Assert.Equal("240", scene.GameStatsClassic.UpperSectionOrBestScore.ValueText);
            Assert.Equal("310", scene.GameStatsSolo.UpperSectionOrBestScore.ValueText);
            Assert.Equal("500", scene.GameStatsTriples.UpperSectionOrBestScore.ValueText);
            // The summary: games, the larger of the Solo and Classic best, the Triples best.
            Assert.Equal(scene.GameStatsOverview.GamesPlayed.ValueText, scene.GameStatsPreview.TVPlayed.Value);
            // TVWon and TVLost carry scores here, not counts of wins and losses: max(310, 240) =
            // 310 in the first, 500 in the second.
            Assert.Equal("310", scene.GameStatsPreview.TVWon.Value);
            Assert.Equal("500", scene.GameStatsPreview.TVLost.Value);

            // Back from a screen that was not the game returns to the menu through the back stack. Clicked
            // directly: the menu's start-up popup may still come up over this screen.
            scene.BtnBack.OnClick.Invoke();
            Assert.True(ProfileTestKit.Until(Host, () => MenuTestKit.ActiveScene(Host) == "MainMenu"));
        }

        [Fact]
        public void The_own_profile_dialog_offers_the_profile_screen_and_another_players_does_not()
        {
            BootAndPlay();
            var myId = Kavlo.Testing.TestGame.App.DataRepository.GetRemoteUserID();
            Assert.False(string.IsNullOrEmpty(myId));
            var mine = ProfileDialog.Show(myId);
            // Ownership and the played count are filled in after Show returns, so both are
            // awaited; a count stuck at 0 fails with this same message.
            Assert.True(ProfileTestKit.Until(Host, () => mine.IsMe && mine.GameStatsPreview.TVPlayed.Value != "0"), "own profile never marked as mine");
            Host.StepSeconds(0.5f);
            Assert.True(mine.BtnOpenProfile.Node.ActiveInHierarchy);
            Assert.NotEqual("0", mine.GameStatsPreview.TVPlayed.Value);
            mine.BtnOpenProfile.OnClick.Invoke(); // directly: the menu's start-up popup may come up over the dialog
            Host.StepSeconds(0.6f);
            // None is the fallback handed to GetResult, so a dialog that had set no result could
            // not pass as OpenProfile.
            Assert.Equal(ProfileDialog.DialogResult.OpenProfile, mine.GetResult(ProfileDialog.DialogResult.None));

            var other = ProfileDialog.Show("someone-else");
            // A button that must stay hidden gives no condition to wait for, so a fixed time
            // passes in which it could have appeared.
            Host.StepSeconds(1.5f);
            Assert.False(other.IsMe);
            Assert.False(other.BtnOpenProfile.Node.ActiveSelf);
        }

        [Fact]
        public void Sharing_an_award_pictures_the_dialogs_body_not_the_whole_window()
        {
            MenuTestKit.BootToMainMenu(Host);
            var mine = AwardDetailsDialog.Show("Gold", "", "Won the rush hour", true);
            Host.StepSeconds(1f);
            mine.BtnShare.Press();
            Host.StepSeconds(0.3f);
            Assert.NotNull(((AwardDetailsViewModel)mine.ViewModel).LastSharedText);
            var region = Assert.Single(Host.Renderer.ScreenshotRegions);
            var panel = mine.BodyRect.Node.Parent;
            // The region is held against the panel around the body, projected to screen
            // coordinates, which is the space the renderer's screenshot regions are compared in.
            var centre = Kavlo.Runtime.UI.UISystem.ScreenPointOf(panel).Value;
            Assert.InRange(region.Center.X - centre.X, -1.5f, 1.5f);
            Assert.InRange(region.Center.Y - centre.Y, -1.5f, 1.5f);
            var size = panel.RectTransform.Rect.Size;
            // Only proportions are compared, because the ratio cancels any scale between panel
            // units and screen pixels. A 600 by 800 panel gives 0.75 and accepts 0.735 to 0.765.
            Assert.InRange(region.Width / region.Height, size.X / size.Y * 0.98f, size.X / size.Y * 1.02f);
            Assert.True(region.Width < Host.Renderer.Width && region.Height < Host.Renderer.Height, "the whole window was asked for: " + region.Width + "x" + region.Height);
        }

        [Fact]
        public void An_owned_award_shares_its_description_and_the_link_once_for_two_taps_and_others_cannot_share()
        {
            MenuTestKit.BootToMainMenu(Host);
            var mine = AwardDetailsDialog.Show("Gold", "", "Won the rush hour", true);
            Host.StepSeconds(0.5f);
            Assert.True(mine.BtnShare.Node.ActiveSelf);
            Assert.Equal("Gold", mine.Title.Value);
            var vm = (AwardDetailsViewModel)mine.ViewModel;
            // No frame is stepped between the two calls, so the second arrives before the game has
            // moved on from the first, as with a quick double tap.
            mine.ViewModel.ShareAward(0, 0, 10, 10, "Won the rush hour");
            mine.ViewModel.ShareAward(0, 0, 10, 10, "Won the rush hour");
            Host.StepSeconds(0.2f);
            Assert.Equal("Won the rush hour\n" + Config.Immutable.ShareUrl, vm.LastSharedText);
            // LastSharedText would look the same after one share or two; the file written to the
            // data directory is what allows counting them.
            var shared = File.ReadAllText(Path.Combine(Host.Engine.DataDir, "shared.txt"));
            Assert.Equal(1, CountOf(shared, "Won the rush hour"));
            mine.Close();
            Host.StepSeconds(0.5f);

            var other = AwardDetailsDialog.Show("Gold", "", "Won", false);
            Host.StepSeconds(0.5f);
            Assert.False(other.BtnShare.Node.ActiveSelf);
            // Null texts must reach the labels as empty strings.
            var empty = AwardDetailsDialog.Show(null, null, null, false);
            Host.StepSeconds(0.3f);
            Assert.Equal("", empty.Title.Value);
            Assert.Equal("", empty.Description.Value);
        }

        /// <summary>
        /// Counts matches that do not overlap, comparing ordinally: "aa" occurs twice in "aaaa".
        /// The search advances by the length of part, so part must not be empty.
        /// </summary>
        static int CountOf(string s, string part)
        {
            int n = 0, i = 0;
            while ((i = s.IndexOf(part, i, StringComparison.Ordinal)) >= 0) { n++; i += part.Length; }
            return n;
        }

        [Fact]
        public void Awards_the_catalogue_does_not_know_are_dropped_and_no_list_gives_an_empty_one()
        {
            // One entry has an unknown id and one is null; both must be skipped without an
            // exception. MapKnownAwards is static, so no game is booted.
            var models = new List<Kavlo.Core.Data.Model.AchievementModel>
            {
                new Kavlo.Core.Data.Model.AchievementModel { ItemID = "not-an-award", ItemCount = 1 },
                null,
            };
            Assert.Empty(ProfileViewModel.MapKnownAwards(models, null));
            Assert.Empty(ProfileViewModel.MapKnownAwards(null, null));
        }
    }
}
