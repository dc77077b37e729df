namespace Kavlo.Runtime
{
    /// <summary>One engine's application settings: frame pacing, the window's title, where links go.</summary>
    public sealed class ApplicationState
    {
        /// <summary>Frames per second the driver aims for (-1: the display's rate).</summary>
        public int TargetFrameRate = 60;
        /// <summary>0: no vertical sync; n: present every n-th display refresh (overrides the target rate).</summary>
        public int VSyncCount = 1;
        /// <summary>The window's title; the desktop driver shows a change on the next frame.</summary>
        public string WindowTitle = "Kavlo";
        /// <summary>Where opened links go (the desktop driver hands them to the system; tests record them).</summary>
        public Action<string> UrlSink = url => Log.Info("OpenURL: " + url);
        public readonly List<string> OpenedUrls = new List<string>();
        public string PersistentDataPath = Path.Combine(Path.GetTempPath(), "kavlo-data");
    }

    /// <summary>Application facts, and the current engine's settings (the defaults without one).</summary>
    public static class Application
    {
        static readonly ApplicationState Defaults = new ApplicationState();
        static ApplicationState S => Engine.Current?.App ?? Defaults;
        static ApplicationState Writable => Engine.Current?.App;

        /// <summary>Frames per second the driver aims for (-1: the display's rate).</summary>
        public static int TargetFrameRate { get => S.TargetFrameRate; set { if (Writable != null) Writable.TargetFrameRate = value; } }
        /// <summary>0: no vertical sync; n: present every n-th display refresh (overrides the target rate).</summary>
        public static int VSyncCount { get => S.VSyncCount; set { if (Writable != null) Writable.VSyncCount = value; } }
        public static bool IsPlaying => Engine.Current != null;
        /// <summary>The window has the player's focus (true without an engine).</summary>
        public static bool IsFocused => Engine.Current?.HasFocus ?? true;
        public static string PersistentDataPath => S.PersistentDataPath;
        public static readonly string Version = "1.0.0";
        public static readonly string ProductName = "Kavlo";
        /// <summary>The window's title; the desktop driver shows a change on the next frame.</summary>
        public static string WindowTitle { get => S.WindowTitle; set { if (Writable != null) Writable.WindowTitle = value; } }
        public static readonly string CompanyName = "Kavlo";
        public static readonly string Identifier = "games.kavlo.desktop";
        public static readonly RuntimePlatform Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        public static readonly SystemLanguage SystemLanguage = DetectLanguage();
        public static readonly NetworkReachability InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;

        /// <summary>Where opened links go (the desktop driver hands them to the system; tests record them).</summary>
        public static Action<string> UrlSink { get => S.UrlSink; set { if (Writable != null) Writable.UrlSink = value; } }
        public static IReadOnlyList<string> OpenedUrls => S.OpenedUrls;

        public static void OpenURL(string url)
        {
            var app = S;
            if (Writable != null) app.OpenedUrls.Add(url);
            try { app.UrlSink?.Invoke(url); } catch (Exception e) { Log.Warning("OpenURL failed: " + e.Message); }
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
}
