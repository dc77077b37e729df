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

        public static bool Enabled { get; set; }

        /// <summary>Turns developer mode on when the data folder holds the marker file.</summary>
        public static void ReadFrom(string dataDir)
        {
            if (!string.IsNullOrEmpty(dataDir) && File.Exists(Path.Combine(dataDir, MarkerFile))) Enabled = true;
        }

        internal static void ResetForTests() => Enabled = false;
    }
}
