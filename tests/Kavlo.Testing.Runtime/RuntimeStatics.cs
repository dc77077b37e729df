using Kavlo.Runtime;
using Kavlo.Runtime.Audio;

namespace Kavlo.Testing
{
    /// <summary>The engine host's process-wide values a test may leave behind, put back to their start.</summary>
    public static class RuntimeStatics
    {
        public static void Reset()
        {
            Input.Reset();
            AudioSystem.Backend = null;
            Resources.AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");
            Application.TargetFrameRate = 60;
            Application.VSyncCount = 1;
            Application.WindowTitle = "Kavlo";
        }
    }
}
