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
            Vesk.Images.OmbrelJob.ResetForTests();
            Kavlo.Platform.Haptics.HapticFeedback.IsEnabled = false;
            Quillbrook.LiveOps.Core.LiveOpsModule.ResetForTests();
        }
    }
}
