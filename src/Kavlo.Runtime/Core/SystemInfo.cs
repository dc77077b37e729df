namespace Kavlo.Runtime
{
    /// <summary>Device facts. The unique id is a GUID kept per data folder, read once per engine.</summary>
    public static class SystemInfo
    {
        public static readonly string DeviceModel = Environment.MachineName;
        public static readonly string OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        public static readonly string DeviceType = "Desktop";
        public static readonly int SystemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        public static readonly string GraphicsDeviceName = "OpenGL";
        public static readonly int GraphicsMemorySize = 0;
        public static readonly string ProcessorType = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
        public static readonly int ProcessorCount = Environment.ProcessorCount;
        public static readonly bool SupportsVibration = false;

        /// <summary>The preferences' copy of the installation id: the file alone is one deletion away from a new account.</summary>
        public const string InstallationIdKey = "krt-si-installation-id";
        public const string InstallationIdFile = "installation-id";

        /// <summary>
        /// The installation's id, the key of its backend account. Kept in a file of the data folder
        /// and copied into the preferences; either one restores the other. A damaged file is set
        /// aside as ".bad"; only when neither holds an id is a new one made.
        /// </summary>
        public static string DeviceUniqueIdentifier
        {
            get
            {
                var engine = Engine.Current;
                if (engine?.DeviceId != null) return engine.DeviceId;
                var path = Path.Combine(Application.PersistentDataPath, InstallationIdFile);
                var copy = Parse(PlayerPrefs.GetString(InstallationIdKey, null));
                string fromFile = null;
                bool fileReadable = true;
                string why = null;
                try
                {
                    if (!File.Exists(path)) why = "missing";
                    else
                    {
                        fromFile = Parse(File.ReadAllText(path));
                        if (fromFile == null)
                        {
                            why = "damaged";
                            var bad = DamagedFile.KeepCopy(path, SystemClock.UtcNow, 3, "SystemInfo");
                            Log.Warning("SystemInfo: the installation id file is damaged; set aside as " + Path.GetFileName(bad));
                        }
                    }
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
                {
                    fileReadable = false;
                    why = "unreadable";
                    Log.Warning("SystemInfo: can't read the installation id file: " + e.Message);
                }

                var id = fromFile ?? copy;
                if (id == null)
                {
                    id = Guid.NewGuid().ToString("N");
                    Log.Info("SystemInfo: no installation id kept here; made a new one (a new account)");
                }
                else if (fromFile == null)
                    Log.Warning("SystemInfo: the installation id file was " + why + "; restored the id from the preferences (the same account)");
                else if (copy != null && copy != fromFile)
                    Log.Warning("SystemInfo: the preferences held another installation id; the file's stands");

                if (fromFile == null && fileReadable)
                {
                    try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(id)); }
                    catch (Exception e) { Log.Warning("SystemInfo: can't keep the installation id file: " + e.Message); }
                }
                if (copy != id) PlayerPrefs.SetString(InstallationIdKey, id);
                if (engine != null) engine.DeviceId = id;
                return id;
            }
        }

        static string Parse(string text) =>
            text != null && Guid.TryParse(text.Trim(), out var g) && g != Guid.Empty ? g.ToString("N") : null;
    }
}
