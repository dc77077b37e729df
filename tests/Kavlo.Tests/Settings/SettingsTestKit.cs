using Kavlo.Runtime;
using Kavlo.Scenes;
using Kavlo.Testing;
using Vesk.Dialogs;

namespace Kavlo.Tests.Settings
{
    /// <summary>The booted game on a bare launcher (no start-up), environment on: dialogs are opened by the tests.</summary>
    public static class SettingsTestKit
    {
        public static void Boot(TestHost host)
        {
            File.WriteAllText(Path.Combine(host.Engine.DataDir, "platform-services.json"), "{ \"Ads\": { \"FillDelaySeconds\": 0 } }");
            host.BootGame();
            Kavlo.Tests.Menu.MenuTestKit.HoldLauncher(host);
            Assert.True(host.StepUntil(() => host.Engine.Scenes.GetActiveScene()?.Name == SceneRegistry.LauncherScene, 120));
            Kavlo.Testing.TestGame.App.Environment.Initialize();
            host.Step();
        }

        /// <summary>Steps until the dialog has started and its entry animation is over.</summary>
        public static T Opened<T>(TestHost host, T dialog) where T : DialogController
        {
            Assert.NotNull(dialog);
            host.Frames(3);
            host.StepSeconds(0.6f);
            return dialog;
        }

        public static void Closed(TestHost host, DialogController dialog) =>
            Assert.True(host.StepUntil(() => !dialog.Alive(), 120), dialog.GetType().Name + " did not close");

        public static List<T> Live<T>(TestHost host) where T : DialogController =>
            host.All<T>().Where(d => d.Alive() && !d.Sleeping).ToList();
    }
}
