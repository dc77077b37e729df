/*
 * Plays the final level of a postcard through the booted game and follows the result back to the
 * event screen and its reward. The test alternates between two helpers: OpenEvent brings up a
 * fresh event scene and clears its tutorial, and PlayLevel runs the opened game until its
 * game-over view shows. Both step the shared Host frame by frame until a condition holds, with a
 * frame limit that turns a hang into a failed assertion. The global random source is swapped for a
 * seeded one during the run and put back in Dispose.
 */
using Kavlo.Runtime;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model.Game;
using Kavlo.Testing;
using Kavlo.Tests.Data;
using Kavlo.Tests.Menu;
using Kavlo.UI.Game;
using Kavlo.UI.LiveEvent;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>A live-event level played for real: from the event screen into a Solo game and back, to the paid postcard.</summary>
    public class LiveEventLevelRunTests : IDisposable
    {
        readonly TestHost Host = new TestHost();
        /// <summary>
        /// Taken when the test object is built, before the test seeds its own source, so that
        /// Dispose can put the same object back for whatever runs next in this process.
        /// </summary>
        readonly Kavlo.Foundation.RandomSource _shared = Kavlo.Foundation.Rng.Shared;

        public void Dispose()
        {
            Host.Dispose();
            Kavlo.Foundation.Rng.Shared = _shared;
        }

        /// <summary>
        /// The caller passes the scene it already holds so the wait cannot match that one while it
        /// is still alive. Without it, a reopened event screen could be mistaken for the old one
        /// and its stale pages read.
        /// </summary>
        LiveEventScene OpenEvent(LiveEventScene previous = null)
        {
            Assert.True(LiveEventScene.OpenScene());
            LiveEventScene scene = null;
            Assert.True(Host.StepUntil(() => MenuTestKit.ActiveScene(Host) == LiveEventScene.SceneName && !Vesk.Scenes.VeskScenesManager.IsTransitionActive
                && (scene = Host.All<LiveEventScene>().FirstOrDefault(s => s != previous && s.Alive())) != null && scene.PostcardViews.Count > 0, 1800),
                "the event screen did not open with its pages");
            // The list is copied because stepping the host closes dialogs while the loop runs. Six
            // Next taps is an upper limit; the inner loop stops as soon as the dialog is gone, and
            // the assertion after it fails if one is still open.
            foreach (var t in Host.All<LiveEventTutorialDialog>().Where(t => t.Alive()).ToList())
            {
                Host.StepSeconds(0.5f);
                for (int i = 0; i < 6 && t.Alive(); i++) { t.TutorialSliderView.BtnNext.OnClick.Invoke(); Host.Step(); }
            }
            Assert.True(Host.StepUntil(() => Host.All<LiveEventTutorialDialog>().All(t => !t.Alive()), 600));
            return scene;
        }

        // Plays the opened level to its end, the player's turns decided by the game's own agent through the view model.
        GameViewModel PlayLevel()
        {
            GameScene game = null;
            Assert.True(Host.StepUntil(() => (game = Host.All<GameScene>().FirstOrDefault(s => s.Alive())) != null
                && game.ViewModel is GameViewModel && game.GameActionsThread.isIdle && !Vesk.Scenes.VeskScenesManager.IsTransitionActive, 1800), "the game screen did not open");
            var vm = (GameViewModel)game.ViewModel;
            // One pass is one player move followed by all the animations it starts. The limit of
            // 40 only ends the loop; a game still unfinished then gets the wait below before the
            // test fails.
            for (int turn = 0; turn < 40 && !game.GameOverView.Content.ActiveSelf; turn++)
            {
                vm.CompleteMove();
                Assert.True(Host.StepUntil(() => game.GameActionsThread.isIdle, 1800), "the turn's animations never ended");
                Host.Step();
            }
            Assert.True(Host.StepUntil(() => game.GameOverView.Content.ActiveSelf, 1200), "the game did not end");
            Host.Frames(10);
            return vm;
        }

        [Fact]
        public void Winning_the_last_level_of_a_postcard_completes_it_and_its_claim_pays_once()
        {
            MenuTestKit.BootToMainMenu(Host);
            var app = Kavlo.Testing.TestGame.App;
            var data = app.DataRepository;
            var scene = OpenEvent();
            if (scene.IsEventOver) return; // the shipped event is over on this clock: nothing to play
            // PostcardData and its levels are read from the first visit, and last keeps the ID and
            // target score for the whole test although later visits build new views.
            var page = scene.ActivePostcardView;
            var levels = page.PostcardData.Levels;
            var last = levels[^1];
            foreach (var level in levels.Take(levels.Count - 1))
                Frames.Run(Host, data.SaveLiveEventLevelProgress(new LiveEventLevelProgressModel { LevelID = level.ID, Progress = 1 }));

            // Replay the level until the game is won; seeded, so the run is the same every time.
            Kavlo.Foundation.Rng.Shared = new Kavlo.Foundation.RandomSource(11);
            // The loop has no condition of its own: it leaves through the break on a win, or
            // through the assertion when attempt reaches 8, which allows eight games numbered 0 to
            // 7.
            for (int attempt = 0; ; attempt++)
            {
                Assert.True(attempt < 8, "the level was never won");
                scene = OpenEvent(scene);
                page = scene.ActivePostcardView;
                // With every earlier level saved as done, the screen must select the one left
                // over. For a postcard of four levels, the first three are saved and the fourth is
                // expected here.
                if (attempt == 0) Assert.Equal(last.ID, page.CurrentLevelView.LevelData.ID);
                Assert.Equal(LiveEventScene.ActionState.Play, scene.CurrentAction);
                scene.BtnAction.OnClick.Invoke();
                PlayLevel();
                // The score has to be strictly above the level's target: with a target of 200, a
                // result of 200 means another attempt and 201 ends the loop. It is read before the
                // event screen is reopened, while the game scene is still alive.
                if (Host.All<GameScene>().First(s => s.Alive()).GameOverView.Data.GameResult.ResultScore > last.Score) break;
            }

            // Back on the event screen: the level and its postcard are complete, the reward dialog offers 500.
            scene = OpenEvent(scene);
            var done = scene.PostcardViews[0];
            Assert.Equal(LiveEventPostcardState.Complete, done.PostcardData.State);
            Assert.True(done.PostcardData.Levels.Single(l => l.ID == last.ID).IsCompleted);
            Assert.All(done.LevelViews, v => Assert.False(v.Content.ActiveSelf));
            Assert.Equal(0, scene.SliderView.CurrentPage);
            Assert.Equal(LiveEventScene.ActionState.Next, scene.CurrentAction);
            RewardPostcardDialog reward = null;
            Assert.True(Host.StepUntil(() => (reward = Host.All<RewardPostcardDialog>().FirstOrDefault(d => d.Alive())) != null, 600), "no reward dialog");
            Host.StepSeconds(1f);
            Assert.Equal("500", reward.TVRewardValue.Value);
            // Read before the claim, so that the checks below measure the payment itself and do
            // not depend on what the games earned.
            int balance = data.GetUserBalance();

            // A double tap on claim pays once; the coins fly, then the dialog closes.
            reward.BtnClaimReward.OnClick.Invoke();
            // No frame is stepped between the two taps, so the second arrives before the dialog
            // has had a chance to close.
            reward.BtnClaimReward.OnClick.Invoke();
            Assert.True(Host.StepUntil(() => !reward.Alive(), 1200), "the reward dialog did not close after its coins flew");
            Assert.Equal(balance + 500, data.GetUserBalance());

            // A later visit offers nothing more and pays nothing more.
            scene = OpenEvent(scene);
            Host.StepSeconds(1f);
            Assert.DoesNotContain(Host.All<RewardPostcardDialog>(), d => d.Alive());
            Assert.Equal(balance + 500, data.GetUserBalance());
            // Finishing the first postcard must also open the second, which the new visit's
            // freshly built pages show.
            Assert.Equal(LiveEventPostcardState.Active, scene.PostcardViews[1].PostcardData.State);
        }
    }
}
