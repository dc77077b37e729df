using Kavlo.Runtime;

namespace Kavlo.Internal
{
    /// <summary>
    /// Whether the testers' tools may open (the internal menu gives coins and completes event
    /// levels). Off unless the program was started with "--developer" or the data folder holds a
    /// file named <see cref="MarkerFile"/>.
    /// </summary>
    public static class DeveloperMode
    {
        public const string MarkerFile = "developer-mode";

        /// <summary>On for the running engine only; the head turns it on once the engine exists.</summary>
        public static bool Enabled
        {
            get => Engine.Current?.Held<On>() != null;
            set => Engine.Current?.Hold(value ? new On() : null);
        }

        sealed class On { }

        /// <summary>Turns developer mode on when the data folder holds the marker file.</summary>
        public static void ReadFrom(string dataDir)
        {
            if (!string.IsNullOrEmpty(dataDir) && File.Exists(Path.Combine(dataDir, MarkerFile))) Enabled = true;
        }
    }
}
