using Kavlo.Runtime;

namespace Kavlo.Testing
{
    /// <summary>The engine host's process-wide values a test may leave behind, put back to their start (the rest is the engine's own).</summary>
    public static class RuntimeStatics
    {
        public static void Reset()
        {
        }
    }
}
