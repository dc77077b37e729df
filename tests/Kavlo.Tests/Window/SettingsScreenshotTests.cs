/*
 * Boots the game, holds it on its launcher scene and opens one dialog over it, then checks that
 * the picture taken is not blank. A director node added after the boot carries the component that
 * does this: its Update waits for the launcher and some frames, prepares the state and shows the
 * dialog for the case.
 */
using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Kavlo.UI.About;
using Kavlo.UI.Settings;
using Kavlo.UI.Styles;

namespace Kavlo.Tests.Window
{
    /// <summary>The real window: the settings, styles and about dialogs over the booted game.</summary>
    public class SettingsScreenshotTests
    {
        public enum Which { Settings, Styles, About }

        [SkippableTheory]
        [InlineData(Which.Settings)]
        [InlineData(Which.Styles)]
        [InlineData(Which.About)]
        public void A_settings_dialog_over_the_game(Which which)
        {
            Display.Require();
            Statics.Reset();
            // Each case has its own file, such as settings.png.
            var png = Path.Combine(WindowRun.ShotsDir("kavlo-settings-shots"), which.ToString().ToLowerInvariant() + ".png");
            WindowRun.Shoot(png, 120, engine =>
            {
                // The launcher waits on its loading screen: no consent form over the dialog.
                Kavlo.UI.Launcher.LauncherScene.Passive = true;
                // Passive is set before the boot, so the launcher finds it already on when it
                // starts.
                WindowRun.BootGame(engine);
                var director = new Node("ScreenshotDirector");
                director.KeepAcrossScenes();
                director.AddComponent<OpenOnLauncher>().Which = which;
            });
            Assert.True(WindowRun.DistinctColours(png) >= 12, "the screenshot looks blank");
        }

        sealed class OpenOnLauncher : Component
        {
            public Which Which;
            bool _opened;

            protected override void Update()
            {
                // Frames 0 to 19 are let pass even when the launcher is already active; _opened
                // keeps the dialog from being shown again on each later frame.
                if (_opened || Engine.Current.Scenes.GetActiveScene().Name != SceneRegistry.LauncherScene || Time.FrameCount < 20) return;
                _opened = true;
                // Balance and modes are set before the dialog is shown, so they are in place when
                // it opens.
                Kavlo.Testing.TestGame.App.DataRepository.SetUserBalance(1250);
                // The start-up would have put the sound and vibration modes into effect.
                Kavlo.Testing.TestGame.App.Environment.Initialize();
                switch (Which)
                {
                    case Which.Settings: SettingsDialog.Show(); break;
                    case Which.Styles: StylesDialog.Show(); break;
                    default: AboutDialog.Show(); break;
                }
            }
        }
    }
}
