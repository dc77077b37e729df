using System.Runtime.CompilerServices;

namespace Kavlo.Testing
{
    /// <summary>
    /// Every process-wide value a test may leave behind, put back to its start in one place.
    /// The game's part runs only once the game is loaded: an assembly that was never loaded has
    /// nothing to put back.
    /// </summary>
    public static class Statics
    {
        public static void Reset()
        {
            RuntimeStatics.Reset();
            if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == "Kavlo")) ResetGame();
        }

        // Kept out of line so that compiling Reset never loads the game.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static void ResetGame()
        {
            Vesk.VeskApplication.ResetForTests();
            Vesk.Scenes.VeskScenesManager.ResetForTests();
            Vesk.Threads.MainThreadDispatcher.ResetForTests();
            Vesk.Dialogs.DialogManager.ResetForTests();
            Vesk.UI.UICamera.Current = null;
            Vesk.Images.OmbrelJob.ResetForTests();
            Vesk.Images.Ombrel.ResetForTests();
            Kavlo.UI.View.ViewEnvironment.ResetForTests();
            Vesk.UIKit.WidgetPictures.ResetForTests();
            Vesk.Core.SaveProblemNotice.ResetForTests();
            Kavlo.Platform.Haptics.HapticFeedback.IsEnabled = false;
            Quillbrook.LiveOps.Core.LiveOpsModule.ResetForTests();
            Quillbrook.LiveOps.Core.Data.Local.LiveOpsDbManager.ResetForTests();
            Vesk.Connect.AttributionConnect.ResetForTests();
            Kavlo.Faces.PlatformServicesHost.ResetForTests();
            Kavlo.UI.Launcher.LauncherScene.ResetForTests();
            Kavlo.UI.Launcher.LauncherDialog.ResetForTests();
            Kavlo.Internal.DeveloperMode.ResetForTests();
        }
    }
}
