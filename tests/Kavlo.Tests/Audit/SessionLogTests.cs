/*
 * Plays one long session in the simulated game and fails if a line of level Error was logged
 * between boot and shutdown. AuditRun moves from scene to scene, letting each settle, while the
 * helpers tap through the live event's tutorial and play every game turn by turn. All of them
 * drive the same TestHost, so each step starts from the state the last one left, and a helper
 * needs its scene or dialog to be up already. Of the audit's own findings, only a scene that never
 * opened fails this test.
 */
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.Tests.Menu;
using Kavlo.UI;
using Kavlo.UI.Game;
using Kavlo.UI.Profile;
using Kavlo.UI.LiveEvent;
using Kavlo.UI.MainMenu;
using Kavlo.UI.View.Kavlo;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.Tests.Audit
{
    public class SessionLogTests
    {
        // A player's session as it goes: the menu, three whole games, the live event, the profile.
        [Fact]
        public void A_whole_session_logs_no_error()
        {
            // Declared outside the run, so it also records the boot and whatever disposing the run
            // logs; the lines are read only after that.
            using var log = new LogRecorder();
            using (var run = new AuditRun("Default", landscape: false))
            {
                var h = run.Host;
                // The menu greets with the event's start; its answer leads to the event, whose first visit explains it.
                run.Scene(LiveEventScene.SceneName, () => { if (MenuTestKit.ActiveScene(h) != LiveEventScene.SceneName) Navigator.Current.OpenLiveEvent(); });
                PageThroughTheTutorial(h);
                Assert.DoesNotContain(h.All<LiveEventTutorialDialog>(), d => d.Node.ActiveInHierarchy && !d.Sleeping);
                run.Scene(MainMenuScene.SceneName, () => MainMenuScene.OpenScene());
                foreach (var variant in new[] { GameVariant.Solo, GameVariant.Classic, GameVariant.Triples })
                {
                    run.Scene(GameScene.SceneName, () => GameScene.OpenScene(variant, GameScene.GameSceneMode.Auto, ""));
                    // Scene records a failure as a finding instead of throwing, so this stops with
                    // those findings before PlayToTheEnd looks for a scene that is not there.
                    Assert.True(h.All<GameScene>().Any(), string.Join("\n", run.Findings));
                    PlayToTheEnd(h, variant);
                    run.Scene(MainMenuScene.SceneName, () => MainMenuScene.OpenScene());
                }
                run.Scene(ProfileScene.SceneName, () => Navigator.Current.OpenProfile());
                run.Scene(MainMenuScene.SceneName, () => MainMenuScene.OpenScene());
                Assert.True(run.Findings.Count(f => f.Contains("never opened", StringComparison.Ordinal)) == 0, string.Join("\n", run.Findings));
            }
            var errors = log.Lines.Where(l => l.level == LogLevel.Error).Select(l => l.line).ToList();
            Assert.True(errors.Count == 0, errors.Count + " error lines:\n" + string.Join("\n", errors.Take(10)));
        }

        static void PlayToTheEnd(TestHost h, GameVariant variant)
        {
            var scene = h.All<GameScene>().First();
            var gc = scene.MainPlayerView.PlayerControlls.GameControlls;
            // A turn here is one roll and one filled cell, so the count has to fit the variant: 39
            // for Triples, 13 for the other two.
            int turns = variant == GameVariant.Triples ? 39 : 13;
            for (int turn = 0; turn < turns; turn++)
            {
                Assert.True(h.StepUntil(() => AuditRun.Ads?.Current == null && scene.GameActionsThread.isIdle && gc.BtnRoll.Interactable && gc.BtnRoll.Playable
                    && gc.BtnRoll.Node.ActiveInHierarchy && CanvasGroup.InteractableAt(gc.BtnRoll.Node), 20000), "turn " + turn + " never came");
                Assert.True(h.Tap(gc.BtnRoll.SelfButton.Node));
                Assert.True(h.StepUntil(() => scene.GameActionsThread.isIdle, 3000));
                // Looked up only once the action thread is idle again after the roll; First throws
                // if no cell can be played.
                var cell = scene.Board.Columns.SelectMany(c => c.CombinationCells).First(c => c.Node.ActiveInHierarchy && c.IsPlayable && c.State == BoardCellView.CellState.Normal);
                Assert.True(h.Tap(cell.Node));
                h.Frames(2);
                Assert.True(h.Tap(gc.BtnPlay.SelfButton.Node), "turn " + turn + ": Play is not on screen (" + variant + ", " + gc.State + ", active " + gc.BtnPlay.Node.ActiveInHierarchy + ", " + cell.Node.Name + ")");
                h.Frames(2);
            }
            // The condition also acts: it closes an open ad at each check, so an ad at the end of
            // the game does not hold up the wait for the panel.
            Assert.True(h.StepUntil(() => { AuditRun.CloseAd(h); return scene.GameOverView.Content.ActiveSelf && scene.GameActionsThread.isIdle; }, 20000), "no end panel");
            h.StepSeconds(0.5f);
            Assert.True(h.Tap(scene.GameOverView.BtnContinue.Node));
            h.StepSeconds(2f);
            foreach (var d in h.All<DialogController>().Where(d => d.Node.ActiveInHierarchy && !d.Sleeping).ToList()) d.Close();
            h.StepSeconds(2f);
            AuditRun.CloseAd(h);
        }

        static void PageThroughTheTutorial(TestHost h)
        {
            // Six taps at most, so a tutorial that keeps coming back cannot loop forever; the
            // caller's assertion catches one still up after the sixth.
            for (int i = 0; i < 6; i++)
            {
                var tutorial = h.All<LiveEventTutorialDialog>().FirstOrDefault(d => d.Node.ActiveInHierarchy && !d.Sleeping);
                if (tutorial == null) return;
                var next = tutorial.TutorialSliderView.BtnNext;
                Assert.True(h.Tap(next.Node));
                h.StepSeconds(1.5f);
            }
        }
    }
}
