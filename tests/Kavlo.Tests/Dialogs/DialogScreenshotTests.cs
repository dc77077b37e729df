/*
 * Takes a screenshot of a dialog over the loading screen in the real window, once per style. The
 * test boots the game and adds a director node whose component waits for the launcher scene,
 * applies the style and opens the dialog. The static Shown flag carries the outcome back to the
 * test, which also checks that the picture is not blank.
 */
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Scenes;
using Vesk.Dialogs;
using Kavlo.Tests.Window;

namespace Kavlo.Tests.Dialogs
{
    public class DialogScreenshotTests
    {
        /// <summary>The real window: the loading screen, then a two-answer dialog over it in the given style.</summary>
        [SkippableTheory]
        [InlineData("Default")]
        [InlineData("Midnight")]
        public void A_dialog_with_its_dim_over_the_loading_screen(string style)
        {
            Display.Require();
            // The flag is static, so without this reset a success in the first style would hide a
            // failure in the second.
            OpenDialogOnLauncher.Shown = false;
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-dialog-shots"), "dialog-" + style.ToLowerInvariant() + ".png");
            WindowRun.Shoot(png, 100, engine =>
            {
                // The launcher keeps to its loading screen: no consent form comes up in place of the dialog.
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                // The director is created during boot and has to outlive the scene changes that
                // lead to the launcher.
                director.KeepAcrossScenes();
                director.AddComponent<OpenDialogOnLauncher>().Style = style;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 6, "the screenshot looks blank");
            Assert.True(OpenDialogOnLauncher.Shown, "the dialog was never opened over the loading screen");
        }

        sealed class OpenDialogOnLauncher : Component
        {
            public string Style;
            public static bool Shown;
            bool _opened;

            protected override void Update()
            {
                // Update runs every frame, so this holds back until the launcher is active and
                // frame 20 is reached, and it does nothing once the dialog was opened.
                if (_opened || Engine.Current.Scenes.GetActiveScene().Name != SceneRegistry.LauncherScene || Time.FrameCount < 20) return;
                // Set before the work, so an attempt that throws is not repeated on the next
                // frame.
                _opened = true;
                Kavlo.Testing.TestGame.App.StyleManager.SetApplicatinoStyle(Style);
                // A null result leaves Shown false, which the test reports as a dialog that never
                // opened.
                Shown = SimpleDialog.Show("Leave the game?", "Your game is saved. You can come back and finish it later.", "Leave", "Stay") != null;
            }
        }
    }
}
