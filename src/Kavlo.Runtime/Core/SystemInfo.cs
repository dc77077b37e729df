namespace Kavlo.Runtime
{
    /// <summary>Device facts. The unique id is a GUID kept per data folder.</summary>
    public static class SystemInfo
    {
        static string _deviceId;
        public static string DeviceModel = Environment.MachineName;
        public static string OperatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
        public static string DeviceType = "Desktop";
        public static int SystemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        public static string GraphicsDeviceName = "OpenGL";
        public static int GraphicsMemorySize = 0;
        public static string ProcessorType = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
        public static int ProcessorCount = Environment.ProcessorCount;
        public static bool SupportsVibration = false;

        public static string DeviceUniqueIdentifier
        {
            get
            {
                if (_deviceId != null) return _deviceId;
                var path = Path.Combine(Application.PersistentDataPath, "installation-id");
                try
                {
                    if (File.Exists(path))
                    {
                        var text = File.ReadAllText(path).Trim();
                        if (Guid.TryParse(text, out var g)) return _deviceId = g.ToString("N");
                        Log.Warning("SystemInfo: unreadable installation id, making a new one");
                    }
                    var id = Guid.NewGuid().ToString("N");
                    AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(id));
                    return _deviceId = id;
                }
                catch (Exception e)
                {
                    Log.Warning("SystemInfo: can't keep the installation id: " + e.Message);
                    return _deviceId = Guid.NewGuid().ToString("N");
                }
            }
        }

        internal static void ResetForDataFolder() => _deviceId = null;
    }
}
