/*
 * Plays the tutorial in a real window up to a chosen step and checks the screenshot taken there.
 * The test starts the driver, whose boot callback opens the tutorial and adds a ShotDirector
 * component. That component presses the tutorial's buttons as a task and raises the static Ready
 * flag, which the driver's stop condition watches. The flag and the game's statics outlive a run,
 * so they are reset around each one.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Tests.Window;
using Kavlo.UI.Tutorial;

namespace Kavlo.Tests.Tutorial
{
    /// <summary>The tutorial in the real window, played by a small script through its own buttons up to a step.</summary>
    public class TutorialScreenShotTests
    {
        [SkippableTheory]
        [InlineData("Default", TutorialStep.SaveDices, 540, 960)]
        [InlineData("Midnight", TutorialStep.SubmitResult_I, 540, 960)]
        [InlineData("Default", TutorialStep.StartRollToStraight, 960, 540)]
        public void A_tutorial_step_in_the_window(string style, TutorialStep step, int width, int height)
        {
            Display.Require();
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-tutorial-shots"), $"tutorial-{step}-{style}-{width}x{height}.png".ToLowerInvariant());
            // Static, so it would still be true from an earlier row and stop this run before its
            // script had played.
            ShotDirector.Ready = false;
            // Removes an earlier picture, so that finding the file after the run proves this run
            // wrote it. Deleting a missing file is no error.
            File.Delete(png);
            Statics.Reset();
            var data = Path.Combine(Path.GetTempPath(), "kavlo-window-data-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                // Counts only once Ready is set, because the && below skips the increment until
                // then. The condition first holds on the 21st check after that, leaving some
                // frames to be drawn.
                int after = 0;
                var driver = new Kavlo.Runtime.Raylib.RaylibDriver(new Kavlo.Runtime.Raylib.RaylibDriverOptions
                {
                    Width = width, Height = height, Frames = 3600, ScreenshotPath = png, DataDir = data,
                    Boot = engine =>
                    {
                        WindowRun.BootGame(engine);
                        TutorialStartup.Open(() =>
                        {
                            var node = new Node("ShotDirector");
                            // The script waits for the tutorial scene to appear, so its node must
                            // not go away with the scene it was created in.
                            node.KeepAcrossScenes();
                            var d = node.AddComponent<ShotDirector>();
                            // Run reads both fields, so they must be set before Start gets called.
                            d.Style = style; d.Target = step;
                        });
                    },
                    StopWhen = () => ShotDirector.Ready && ++after > 20,
                });
                Assert.Equal(0, driver.Run());
                Assert.True(File.Exists(png), "no screenshot written");
            }
            finally
            {
                Statics.Reset();
                // Clean-up is best effort: a file still in use must not hide the test's own
                // result.
                try { Directory.Delete(data, true); } catch { }
            }
            Assert.True(ShotDirector.Ready, "the script did not reach " + step);
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class ShotDirector : Component
        {
            public string Style;
            public TutorialStep Target;
            public static bool Ready;

            protected override void Start() => StartTask(Run());

            IEnumerator Run()
            {
                Kavlo.Testing.TestGame.App.StyleManager.SetApplicatinoStyle(Style);
                TutorialScene scene = null;
                while ((scene = Engine.Current.FindAll<TutorialScene>().FirstOrDefault()) == null || scene.ViewModel == null) yield return null;
                TutorialStepData step = null;
                scene.ViewModel.OnTutorialStep().Subscribe(s => step = s);
                // Both queues must be empty, since either one can still be animating after a
                // press.
                IEnumerator Idle() { while (!scene.GameActionsThread.isIdle || !scene.TutorialActionsThread.isIdle) yield return null; }
                yield return Idle();
                var dice = scene.MainPlayerView.PlayerControlls.DicesCombination.Dices;
                var controls = scene.MainPlayerView.PlayerControlls.GameControlls;
                // The subscription above replaces step whenever the tutorial advances, so each
                // pass sees the current one.
                while (step.Step != Target)
                {
                    var holds = dice.Select(d => d.IsFrozen).ToList();
                    // The callbacks are plain delegates and cannot yield, so they just queue their
                    // presses. The loop below then plays them one by one, waiting for the
                    // animations after each; a booking, for example, becomes a press on the cell
                    // followed by one on Play.
                    var pending = new List<Action>();
                    TutorialTestKit.CompleteStep(step, holds,
                        i => pending.Add(() => dice[i].SelfButton.Press()),
                        () => pending.Add(() => controls.BtnRoll.SelfButton.Press()),
                        box =>
                        {
                            var cell = scene.Board.GetCombinationCell(0, Kavlo.UI.Game.GameScene.ToSheet(box));
                            pending.Add(() => cell.SelfButton.Press());
                            pending.Add(() => controls.BtnPlay.SelfButton.Press());
                        },
                        () => pending.Add(() => scene.BtnNext.Press()));
                    foreach (var a in pending)
                    {
                        a();
                        yield return Idle();
                    }
                }
                yield return Idle();
                // Let the bubble's and a dialog's entries finish.
                yield return new WaitSeconds(0.8f);
                Ready = true;
            }
        }
    }
}
