namespace Kavlo.Runtime
{
    /// <summary>Frame timing: scaled game time, real time, the time scale and the frame count.</summary>
    public sealed class TimeState
    {
        /// <summary>Longest step game time takes in one frame, so a stall does not jump the game.</summary>
        public const float MaxDelta = 1f / 3f;

        public float DeltaTime { get; private set; }
        public float UnscaledDeltaTime { get; private set; }
        public float TimeScale = 1f;
        public long FrameCount { get; private set; }
        internal double GameTimeD;
        internal double RealtimeD;

        public float GameTime => (float)GameTimeD;
        public float RealtimeSinceStartup => (float)RealtimeD;

        internal void Advance(float rawDelta, double realNow)
        {
            FrameCount++;
            float raw = Math.Max(0f, rawDelta);
            UnscaledDeltaTime = Math.Min(raw, MaxDelta);
            float scale = TimeScale < 0 ? 0 : TimeScale;
            DeltaTime = UnscaledDeltaTime * scale;
            GameTimeD += DeltaTime;
            RealtimeD = realNow;
        }
    }

    /// <summary>The engine's time, as the system's code sees it.</summary>
    public static class Time
    {
        static TimeState S => Engine.Current?.Time ?? Fallback;
        static readonly TimeState Fallback = new TimeState();

        public static float DeltaTime => S.DeltaTime;
        public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
        public static float GameTime => S.GameTime;
        public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
        public static long FrameCount => S.FrameCount;

        /// <summary>Scale of game time; a change shows in the next frame's delta.</summary>
        public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    }

    public enum SystemLanguage
    {
        Unknown = 0, English, Russian, German, French, Spanish, Italian, Portuguese, Polish, Ukrainian,
        Turkish, Dutch, Swedish, Norwegian, Danish, Finnish, Czech, Hungarian, Romanian, Bulgarian,
        Greek, Japanese, Korean, Chinese, Arabic, Hebrew, Indonesian, Vietnamese, Thai,
    }

    public enum NetworkReachability { NotReachable = 0, ReachableViaCarrierDataNetwork = 1, ReachableViaLocalAreaNetwork = 2 }

    public enum RuntimePlatform { LinuxPlayer = 0, WindowsPlayer = 1, OSXPlayer = 2, Android = 3, IPhonePlayer = 4, Headless = 5 }

    /// <summary>Application-wide settings and facts.</summary>
    public static class Application
    {
        /// <summary>Frames per second the driver aims for (-1: the display's rate).</summary>
        public static int TargetFrameRate = 60;
        /// <summary>0: no vertical sync; n: present every n-th display refresh (overrides the target rate).</summary>
        public static int VSyncCount = 1;
        public static bool IsPlaying => Engine.Current != null;
        public static string PersistentDataPath { get; internal set; } = Path.Combine(Path.GetTempPath(), "kavlo-data");
        public static string Version = "1.0.0";
        public static string ProductName = "Kavlo";
        /// <summary>The window's title; the desktop driver shows a change on the next frame.</summary>
        public static string WindowTitle = "Kavlo";
        public static string CompanyName = "Kavlo";
        public static string Identifier = "games.kavlo.desktop";
        public static RuntimePlatform Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        public static SystemLanguage SystemLanguage = DetectLanguage();
        public static NetworkReachability InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        /// <summary>Where opened links go (the desktop driver hands them to the system; tests record them).</summary>
        public static Action<string> UrlSink = url => Log.Info("OpenURL: " + url);
        public static readonly List<string> OpenedUrls = new List<string>();

        public static void OpenURL(string url)
        {
            OpenedUrls.Add(url);
            try { UrlSink?.Invoke(url); } catch (Exception e) { Log.Warning("OpenURL failed: " + e.Message); }
        }

        /// <summary>Frame rate the driver paces to, from the target rate and the vsync count.</summary>
        public static int EffectiveFrameRate(int displayRate)
        {
            if (VSyncCount > 0) return Math.Max(1, displayRate / VSyncCount);
            return TargetFrameRate > 0 ? TargetFrameRate : displayRate;
        }

        public static SystemLanguage DetectLanguage()
        {
            string lang = Environment.GetEnvironmentVariable("LANGUAGE");
            if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LC_ALL");
            if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
            if (string.IsNullOrEmpty(lang)) lang = System.Globalization.CultureInfo.CurrentUICulture.Name;
            return FromCode(lang);
        }

        public static SystemLanguage FromCode(string code)
        {
            if (string.IsNullOrEmpty(code)) return SystemLanguage.English;
            var c = code.Split(':')[0].ToLowerInvariant();
            if (c.Length > 2) c = c.Substring(0, 2);
            return c switch
            {
                "en" => SystemLanguage.English, "ru" => SystemLanguage.Russian, "de" => SystemLanguage.German,
                "fr" => SystemLanguage.French, "es" => SystemLanguage.Spanish, "it" => SystemLanguage.Italian,
                "pt" => SystemLanguage.Portuguese, "pl" => SystemLanguage.Polish, "uk" => SystemLanguage.Ukrainian,
                "tr" => SystemLanguage.Turkish, "nl" => SystemLanguage.Dutch, "sv" => SystemLanguage.Swedish,
                "nb" or "no" => SystemLanguage.Norwegian, "da" => SystemLanguage.Danish, "fi" => SystemLanguage.Finnish,
                "cs" => SystemLanguage.Czech, "hu" => SystemLanguage.Hungarian, "ro" => SystemLanguage.Romanian,
                "bg" => SystemLanguage.Bulgarian, "el" => SystemLanguage.Greek, "ja" => SystemLanguage.Japanese,
                "ko" => SystemLanguage.Korean, "zh" => SystemLanguage.Chinese, "ar" => SystemLanguage.Arabic,
                "he" => SystemLanguage.Hebrew, "id" => SystemLanguage.Indonesian, "vi" => SystemLanguage.Vietnamese,
                "th" => SystemLanguage.Thai,
                _ => SystemLanguage.English,
            };
        }
    }

    /// <summary>Screen facts in pixels (bottom-left origin, y up).</summary>
    public static class Screen
    {
        public static int Width = 540;
        public static int Height = 960;
        public static float Dpi = 160f;
    }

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
