/*
 * Takes remote settings as text, checks them and keeps them in the preferences store, where typed
 * properties read them back. Accept handles each key on its own, so a bad value is refused with a
 * warning without stopping the others. Numeric settings share a table of ranges that is used when
 * accepting and, for most, again when reading. Meta adds the remote version record and text blocks
 * about the device. Immutable is separate: its values come from environment variables or a
 * settings file, not from the store.
 */
using System.Globalization;
using System.Text;
using Kavlo.Runtime;
using Vesk.Core;

namespace Kavlo
{

    /// <summary>
    /// Remote-configuration values, copied into the preferences store by <see cref="Accept"/> and
    /// read with built-in defaults.
    /// </summary>
    public static class Config
    {
        /// <summary>Parses and stores the known keys; absent keys are left alone, unknown keys ignored.</summary>
        public static void Accept(Dictionary<string, string> values)
        {
            // Null or empty input changes nothing, so a failed fetch can be passed in as it is.
            if (values == null || values.Count == 0) return;
            AcceptInt(values, Ranges.StartBalance);
            // The flags go through ParseBool, so a present key with unexpected text stores false
            // instead of keeping the old value.
            if (values.TryGetValue("auto_offline_mode", out var v)) Application.AutoOfflineMode = ParseBool(v);
            if (values.TryGetValue("main_menu_order", out v)) Application.MainMenuOrder = v;
            if (values.TryGetValue("tutorial_enabled", out v)) Application.TutorialEnabled = ParseBool(v);
            AcceptInt(values, Ranges.BalanceBaseValue);
            AcceptInt(values, Ranges.ReRollPrice);
            AcceptInt(values, Ranges.BonusRollPrice);
            AcceptInt(values, Ranges.RewardIntervalResetTime);
            if (values.TryGetValue("reward_coin_values", out v))
            {
                var pieces = (v ?? "").Split(';');
                // Another number of pieces is ignored without a warning, and the stored list
                // stays.
                if (pieces.Length == 4)
                {
                    // An unreadable piece becomes -1, which the range refuses, so one bad piece
                    // rejects the whole list: "150;x;250;500" turns into 150, -1, 250, 500 and is
                    // not stored.
                    var coins = pieces.Select(p => TryParseInt(p, out var n) ? n : -1).ToList();
                    if (coins.All(Ranges.RewardCoin.Holds)) Application.RewardCoinValues = coins;
                    else Refuse("reward_coin_values", v, Ranges.RewardCoin, string.Join(";", Application.RewardCoinValues));
                }
            }
            AcceptInt(values, Ranges.GiftAdMultiplier);
            if (values.TryGetValue("dark_zone_enabled", out v)) Application.DarkZoneEnabled = ParseBool(v);
            AcceptInt(values, Ranges.TurnTime);
            if (values.TryGetValue("app_default_sound_enabled", out v)) Application.SoundsEnabled = ParseBool(v);
            if (values.TryGetValue("app_default_music_enabled", out v)) Application.MusicEnabled = ParseBool(v);
            // Matching is exact and case-sensitive. Other text, null included, stores -1 and is
            // not refused.
            if (values.TryGetValue("app_default_game_mode", out v))
                Application.GameMode = string.Equals(v, "online-offline", StringComparison.Ordinal) ? 0
                    : string.Equals(v, "online", StringComparison.Ordinal) ? 1 : -1;
            if (values.TryGetValue("app_default_vibro_enabled", out v)) Application.VibrationEnabled = ParseBool(v);
            if (values.TryGetValue("app_default_app_style", out v)) Application.ApplicationStyle = v;
            if (values.TryGetValue("app_default_dices_style", out v)) Application.DicesStyle = v;
            if (values.TryGetValue("ai_turn_time", out v))
            {
                // The text is stored unparsed, so its form is checked here.
                if (IsTimeRange(v)) Application.AITurnTime = v;
                else Log.Warning("Config: ai_turn_time \"" + Excerpt(v) + "\" is not two times in ms, least first; kept " + Application.AITurnTime);
            }
            // The setter decides whether this is kept: once a cohort is stored, later ones are
            // ignored.
            if (values.TryGetValue("cohort_name", out v)) Application.CohortName = v;
            if (values.TryGetValue("config_version", out v)) Application.ConfigVersion = v;
            if (values.TryGetValue("app_version_info", out v) && !string.IsNullOrEmpty(v))
            {
                // Parsing comes before the assignment, so an exception leaves the stored record
                // untouched.
                try { Meta.RemoteAppVersion = PlainJson.Deserialize<AppVersionInfo>(v); }
                catch (Exception e) { Log.Warning("Config: unreadable app_version_info (" + e.Message + "); kept the stored one"); }
            }
        }

        /// <summary>The valid range of a numeric setting; a value outside it keeps what is stored.</summary>
        public sealed record Range(string Remote, string Key, int Default, int Min, int Max)
        {
            /// <summary>
            /// Both ends are included: for TurnTime, 1 is accepted and 0 is refused.
            /// </summary>
            public bool Holds(int value) => value >= Min && value <= Max;
        }

        /// <summary>Every numeric setting with its range: prices and coins not negative, times above zero.</summary>
        public static class Ranges
        {
            public static readonly Range StartBalance = new("start_balance", Application.StartBalanceKey, 500, 0, int.MaxValue);
            public static readonly Range BalanceBaseValue = new("balance_base_value", Application.BalanceBaseValueKey, 100, 0, int.MaxValue);
            public static readonly Range ReRollPrice = new("re_roll_price", Application.ReRollPriceKey, 100, 0, int.MaxValue);
            public static readonly Range BonusRollPrice = new("bonus_roll_price", Application.BonusRollPriceKey, 50, 0, int.MaxValue);
            // A ladder that resets only after a month or more would be closed for good.
            public static readonly Range RewardIntervalResetTime = new("rewards_interval_reset_time", Application.RewardIntervalResetTimeKey, 3600, 1, 30 * 86400);
            /// <summary>
            /// Applies to a single piece of the four-part list. Its Default is not used when
            /// reading; the list has a fallback of its own.
            /// </summary>
            public static readonly Range RewardCoin = new("reward_coin_values", Application.RewardCoinValuesKey, 0, 0, int.MaxValue);
            public static readonly Range GiftAdMultiplier = new("gift_ad_multiply_value", Application.GiftAdMultiplierValueKey, 3, 0, int.MaxValue);
            /// <summary>
            /// The range is checked when a remote value arrives. The TurnTime getter takes nothing
            /// from here but the default.
            /// </summary>
            public static readonly Range TurnTime = new("turn_time", Application.TurnTimeKey, 35000, 1, int.MaxValue);
            /// <summary>
            /// Covers the three numbers that Accept can store for the game mode: -1, 0 and 1.
            /// </summary>
            public static readonly Range GameMode = new("app_default_game_mode", Application.GameModeKey, 0, -1, 1);
            /// <summary>
            /// There is no remote name, so this must not be passed to AcceptInt, whose dictionary
            /// lookup throws on a null key.
            /// </summary>
            public static readonly Range LiveEventBaseReward = new(null, Application.LiveEventBaseRewardValueKey, 500, 0, int.MaxValue);
        }

        static void AcceptInt(Dictionary<string, string> values, Range range)
        {
            // An absent key keeps the stored value and is not worth a warning.
            if (!values.TryGetValue(range.Remote, out var text)) return;
            // Parsing and range must both pass before the store is written. The warning reports
            // the value from ReadInt, which is the one the program goes on using even if the
            // stored number is itself out of range.
            if (TryParseInt(text, out var n) && range.Holds(n)) PlayerPrefs.SetInt(range.Key, n);
            else Refuse(range.Remote, text, range, ReadInt(range).ToString(CultureInfo.InvariantCulture));
        }

        static void Refuse(string remote, string text, Range range, string kept) =>
            Log.Warning("Config: " + remote + " \"" + Excerpt(text) + "\" is not a whole number in " + range.Min + ".." + range.Max + "; kept " + kept);

        /// <summary>
        /// Holds key and value together, so the same bad value warns once per process while a
        /// different bad value under that key warns again. Access is under a lock because settings
        /// may be read from several threads.
        /// </summary>
        static readonly HashSet<string> WarnedStored = new();

        /// <summary>A stored value outside its range (from an older build) reads as the default, with one warning.</summary>
        static int ReadInt(Range range)
        {
            // The stored number is not repaired. A re-roll price of -5 reads as 100 each time,
            // until a valid value is written.
            int value = PlayerPrefs.GetInt(range.Key, range.Default);
            if (range.Holds(value)) return value;
            lock (WarnedStored)
                if (WarnedStored.Add(range.Key + "=" + value))
                    Log.Warning("Config: stored " + range.Key + " " + value + " is outside " + range.Min + ".." + range.Max + "; using " + range.Default);
            return range.Default;
        }

        /// <summary>
        /// Accepts surrounding spaces and a leading sign. Null, empty text, "1.5", "1,000" and
        /// numbers beyond int, such as 3000000000, return false.
        /// </summary>
        static bool TryParseInt(string text, out int n) =>
            int.TryParse((text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

        /// <summary>
        /// Accepts two whole numbers joined by a hyphen, the smaller first; "600-600" passes and
        /// "1200-600" does not. A negative first number fails by the split alone: "-5-10" gives
        /// three parts.
        /// </summary>
        static bool IsTimeRange(string text)
        {
            var parts = (text ?? "").Split('-');
            return parts.Length == 2 && TryParseInt(parts[0], out var a) && TryParseInt(parts[1], out var b) && a >= 0 && a <= b;
        }

        static string Excerpt(string text)
        {
            text ??= "";
            // Text over 40 characters is cut and marked with an ellipsis, so a huge remote value
            // cannot flood the log.
            var cut = text.Length > 40 ? text[..40] + "…" : text;
            var sb = new StringBuilder(cut.Length);
            // Line breaks and other control characters become question marks, which keeps the
            // warning on one line.
            foreach (var c in cut) sb.Append(char.IsControl(c) ? '?' : c);
            return sb.ToString();
        }

        /// <summary>
        /// Only the exact text "1" is true; "true", " 1" and null are false.
        /// </summary>
        static bool ParseBool(string text) => string.Equals(text, "1", StringComparison.Ordinal);

        /// <summary>
        /// HasKey separates "not stored" from "stored as false", so a setting whose default is true
        /// can still be switched off. A stored number other than 1 reads as false.
        /// </summary>
        static bool GetBool(string key, bool def) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key, 0) == 1 : def;
        static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

        // A key of another type (written by something else) reads as the default, like a missing one.
        static string GetText(string key, string def) => PlayerPrefs.GetString(key, def);

        /// <summary>
        /// Typed access to the stored settings. Setters write without checking ranges; the numeric
        /// getters that use ReadInt fall back to the default instead. Inside Config this name hides
        /// the runtime's Application class, which is why Meta spells that one out in full.
        /// </summary>
        public static class Application
        {
            /// <summary>
            /// These keys are the names under which values lie in the store. Changing one makes
            /// existing installs read the default again.
            /// </summary>
            public const string StartBalanceKey = "tca-c-start-balance";
            public const string AutoOfflineModeKey = "tca-c-auto_offline_mode";
            public const string MainMenuOrderKey = "tca-c-main-menu-order";
            public const string TutorialEnabledKey = "tutorial_enabled";
            public const string BalanceBaseValueKey = "tca-c-balance-base-value";
            public const string ReRollPriceKey = "tca-c-re-roll-price";
            public const string BonusRollPriceKey = "tca-c-bonus-roll-price";
            public const string RewardIntervalResetTimeKey = "tca-c-reward-interval-reset-time";
            public const string RewardCoinValuesKey = "tca-c-reward-coin-values";
            public const string GiftAdMultiplierValueKey = "tca-c-gift-ad-multi-value";
            public const string DarkZoneEnabledKey = "tca-c-dark-zone-enabled";
            public const string TurnTimeKey = "tca-c-turn-time-key";
            public const string SoundsEnabledKey = "tca-c-sounds";
            public const string MusicEnabledKey = "tca-c-music";
            public const string GameModeKey = "tca-c-game-mode";
            public const string VibroEnabledKey = "tca-c-vibro";
            public const string ApplicationStyleKey = "tca-c-app-style";
            public const string DicesStyleKey = "tca-c-dices-style";
            public const string AITurnTimeKey = "tca-c-ai-turn-time";
            public const string CohortNameKey = "tca-c-cohort-name";
            public const string ConfigVersionKey = "tca-c-config-version";
            public const string EcoModeEnabledKey = "tca-c-eco";
            public const string LiveEventBaseRewardValueKey = "tca-c-live-event-base-reward-value";

            /// <summary>
            /// The setter accepts any number, but one outside the range reads back as 500.
            /// </summary>
            public static int StartBalance { get => ReadInt(Ranges.StartBalance); set => PlayerPrefs.SetInt(StartBalanceKey, value); }
            public static bool AutoOfflineMode { get => GetBool(AutoOfflineModeKey, false); set => SetBool(AutoOfflineModeKey, value); }
            /// <summary>
            /// The text is returned without a check of its entries, so code that splits it must
            /// cope with unknown ones.
            /// </summary>
            public static string MainMenuOrder { get => GetText(MainMenuOrderKey, "solo;triples;classic"); set => PlayerPrefs.SetString(MainMenuOrderKey, value); }
            public static bool TutorialEnabled { get => GetBool(TutorialEnabledKey, true); set => SetBool(TutorialEnabledKey, value); }
            public static int BalanceBaseValue { get => ReadInt(Ranges.BalanceBaseValue); set => PlayerPrefs.SetInt(BalanceBaseValueKey, value); }
            public static int ReRollPrice { get => ReadInt(Ranges.ReRollPrice); set => PlayerPrefs.SetInt(ReRollPriceKey, value); }
            public static int BonusRollPrice { get => ReadInt(Ranges.BonusRollPrice); set => PlayerPrefs.SetInt(BonusRollPriceKey, value); }
            public static int RewardIntervalResetTime { get => ReadInt(Ranges.RewardIntervalResetTime); set => PlayerPrefs.SetInt(RewardIntervalResetTimeKey, value); }

            public static List<int> RewardCoinValues
            {
                get
                {
                    var list = VeskPlayerPrefs.GetIntList(RewardCoinValuesKey);
                    // The list is taken whole or not at all: it needs four values, none negative.
                    // The fallback is a new list on each read, so changing the result does not
                    // alter the setting; assign a list to store it.
                    return list != null && list.Count == 4 && list.All(Ranges.RewardCoin.Holds) ? list : new List<int> { 150, 200, 250, 500 };
                }
                set => VeskPlayerPrefs.SetIntArray(RewardCoinValuesKey, value);
            }

            public static int DailyGiftAdMultiplierValue { get => ReadInt(Ranges.GiftAdMultiplier); set => PlayerPrefs.SetInt(GiftAdMultiplierValueKey, value); }
            public static bool DarkZoneEnabled { get => GetBool(DarkZoneEnabledKey, false); set => SetBool(DarkZoneEnabledKey, value); }
            // Stored values are read as they are: the game reads a non-positive time with a rule of its own.
            public static int TurnTime { get => PlayerPrefs.GetInt(TurnTimeKey, Ranges.TurnTime.Default); set => PlayerPrefs.SetInt(TurnTimeKey, value); }
            public static bool SoundsEnabled { get => GetBool(SoundsEnabledKey, true); set => SetBool(SoundsEnabledKey, value); }
            public static bool MusicEnabled { get => GetBool(MusicEnabledKey, true); set => SetBool(MusicEnabledKey, value); }
            /// <summary>
            /// Reads 0 when nothing is stored, while unrecognised remote text was stored as -1, so
            /// the two cases stay distinct.
            /// </summary>
            public static int GameMode { get => ReadInt(Ranges.GameMode); set => PlayerPrefs.SetInt(GameModeKey, value); }
            public static bool VibrationEnabled { get => GetBool(VibroEnabledKey, false); set => SetBool(VibroEnabledKey, value); }
            /// <summary>
            /// Null means that no style has been chosen; callers must handle it.
            /// </summary>
            public static string ApplicationStyle { get => GetText(ApplicationStyleKey, null); set => PlayerPrefs.SetString(ApplicationStyleKey, value); }
            public static string DicesStyle { get => GetText(DicesStyleKey, null); set => PlayerPrefs.SetString(DicesStyleKey, value); }
            /// <summary>
            /// Checked on reading as well, because the setter takes any text. Callers can rely on
            /// two ordered, non-negative times.
            /// </summary>
            public static string AITurnTime { get { var t = GetText(AITurnTimeKey, "600-1200"); return IsTimeRange(t) ? t : "600-1200"; } set => PlayerPrefs.SetString(AITurnTimeKey, value); }

            /// <summary>Written once: the first non-empty cohort stays.</summary>
            public static string CohortName
            {
                get => GetText(CohortNameKey, "default");
                set
                {
                    // An empty stored value counts as unset, so writing an empty name does not
                    // block a later real one.
                    if (string.IsNullOrEmpty(PlayerPrefs.GetString(CohortNameKey, null))) PlayerPrefs.SetString(CohortNameKey, value);
                }
            }

            public static string ConfigVersion { get => GetText(ConfigVersionKey, "cv-1"); set => PlayerPrefs.SetString(ConfigVersionKey, value); }
            public static bool EcoModeEnabled { get => GetBool(EcoModeEnabledKey, false); set => SetBool(EcoModeEnabledKey, value); }
            public static int LiveEventBaseRewardValue { get => ReadInt(Ranges.LiveEventBaseReward); set => PlayerPrefs.SetInt(LiveEventBaseRewardValueKey, value); }
        }

        public static class Meta
        {
            public const string AppVersionInfoKey = "tca-c-app-version-info";

            /// <summary>
            /// Parsed again on every read, so keep the result in a local when using several fields.
            /// Changing the returned object does not change the store; assign it back for that.
            /// </summary>
            public static AppVersionInfo RemoteAppVersion
            {
                get
                {
                    var text = GetText(AppVersionInfoKey, "{}");
                    // Empty text is read as an empty object, and a stored JSON null gives a new
                    // record. Callers get a non-null record, but its platform entries may be null,
                    // so test IsValid first.
                    try { return PlainJson.Deserialize<AppVersionInfo>(string.IsNullOrEmpty(text) ? "{}" : text) ?? new AppVersionInfo(); }
                    catch (Exception e)
                    {
                        Log.Warning("Config: unreadable stored app version record (" + e.Message + "); read as none");
                        return new AppVersionInfo();
                    }
                }
                // Null is stored as an empty record, which is how to clear the remote version.
                set => PlayerPrefs.SetString(AppVersionInfoKey, PlainJson.Serialize(value ?? new AppVersionInfo()));
            }

            /// <summary>
            /// Values are gathered when the property is read, so reachability and frame rate are
            /// those of that moment.
            /// </summary>
            public static string ApplicationInfo => Block("__APP INFO__",
                ("[version]", Kavlo.Runtime.Application.Version),
                ("[product name]", Kavlo.Runtime.Application.ProductName),
                ("[identifier]", Kavlo.Runtime.Application.Identifier),
                ("[internet reachability]", Kavlo.Runtime.Application.InternetReachability),
                ("[platform]", Kavlo.Runtime.Application.Platform),
                ("[system language]", Kavlo.Runtime.Application.SystemLanguage),
                ("[target frame rate]", Kavlo.Runtime.Application.TargetFrameRate));

            public static string SystemInfo => Block("__SYSTEM INFO__",
                ("[device model]", Kavlo.Runtime.SystemInfo.DeviceModel),
                ("[device type]", Kavlo.Runtime.SystemInfo.DeviceType),
                ("[operating system]", Kavlo.Runtime.SystemInfo.OperatingSystem),
                ("[supports vibration]", Kavlo.Runtime.SystemInfo.SupportsVibration),
                ("[system memory size]", Kavlo.Runtime.SystemInfo.SystemMemorySize));

            public static string GraphicInfo => Block("__Graphics__",
                ("[graphics device name]", Kavlo.Runtime.SystemInfo.GraphicsDeviceName),
                ("[graphics device type]", "OpenGLCore"),
                ("[graphics device vendor]", ""),
                ("[graphics device version]", ""),
                ("[graphics memory size]", Kavlo.Runtime.SystemInfo.GraphicsMemorySize),
                ("[graphics multi threaded]", false),
                ("[max texture size]", 4096),
                ("[graphics shader level]", 0));

            public static string ProcessorInfo => Block("__Processor__",
                ("[processor count]", Kavlo.Runtime.SystemInfo.ProcessorCount),
                ("[processor frequency]", 0),
                ("[processor type]", Kavlo.Runtime.SystemInfo.ProcessorType),
                ("[supports async compute]", false),
                ("[supports compute shaders]", false));

            /// <summary>
            /// Width and height are joined in width-first order, for example "1080 x 1920".
            /// </summary>
            public static string ScreenInfo => Block("__Screen__",
                ("[current resolution]", Screen.Width + " x " + Screen.Height),
                ("[dpi]", Screen.Dpi),
                ("[fullscreen]", false),
                ("[orientation]", "Portrait"));

            static string Block(string header, params (string label, object value)[] lines)
            {
                // Starts with two line breaks, so blocks can be joined directly and still stand
                // apart.
                var sb = new StringBuilder("\n\n").Append(header);
                // Invariant formatting keeps numbers the same in every locale. A null value leaves
                // just the label and a space.
                foreach (var (label, value) in lines)
                    sb.Append('\n').Append(label).Append(' ').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return sb.ToString();
            }
        }

        /// <summary>
        /// Constants of the build. Keys and addresses are settings, read from "immutable.settings.json"
        /// beside the program, each overridable by the environment variable KAVLO_ plus its name.
        /// </summary>
        public static class Immutable
        {
            public const string SettingsFile = "immutable.settings.json";
            public const string LiveEventID = "NightOfMuseum";

            /// <summary>
            /// The file is read once, when a setting is first not found in the environment. Later
            /// edits to it are not seen until the process restarts.
            /// </summary>
            static readonly Lazy<Dictionary<string, string>> Settings = new Lazy<Dictionary<string, string>>(() => Load(Path.Combine(AppContext.BaseDirectory, SettingsFile)));

            /// <summary>
            /// The property name doubles as the JSON name and, after KAVLO_, as the variable name:
            /// ShareUrl is overridden by KAVLO_ShareUrl. Renaming one of these properties therefore
            /// also renames the setting that deployments must supply.
            /// </summary>
            public static string AndroidBundleId => Setting(nameof(AndroidBundleId));
            public static string iOSBundleId => Setting(nameof(iOSBundleId));
            public static string iOSAppId => Setting(nameof(iOSAppId));
            public static string AndroidMediationKey => Setting(nameof(AndroidMediationKey));
            public static string iOSMediationKey => Setting(nameof(iOSMediationKey));
            public static string AttributionDevKey => Setting(nameof(AttributionDevKey));
            public static string PrivacyPolicyURL => Setting(nameof(PrivacyPolicyURL));
            public static string TermsOfUseURL => Setting(nameof(TermsOfUseURL));
            public static string GooglePlayPage => Setting(nameof(GooglePlayPage));
            public static string AppStorePage => Setting(nameof(AppStorePage));
            public static string ShareUrl => Setting(nameof(ShareUrl));
            public static string EmailReceiver => Setting(nameof(EmailReceiver));

            static string Setting(string name)
            {
                var env = Environment.GetEnvironmentVariable("KAVLO_" + name);
                // An empty variable counts as unset and falls through to the file, so it cannot be
                // used to blank a setting.
                if (!string.IsNullOrEmpty(env)) return env;
                // A setting found nowhere is an empty string, not null and not an exception.
                return Settings.Value.TryGetValue(name, out var v) ? v : "";
            }

            static Dictionary<string, string> Load(string path)
            {
                // Names match by exact case, so "shareurl" in the file does not supply ShareUrl.
                var map = new Dictionary<string, string>(StringComparer.Ordinal);
                try
                {
                    // A missing file is not fatal: the environment can still supply the values,
                    // and the rest read as empty.
                    if (!File.Exists(path)) { Log.Warning("Config: no build settings file " + path); return map; }
                    using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
                    // Entries that are not strings are skipped, so a numeric id must be quoted in
                    // the file. A repeated name keeps its last string value.
                    foreach (var p in doc.RootElement.EnumerateObject())
                        if (p.Value.ValueKind == System.Text.Json.JsonValueKind.String) map[p.Name] = p.Value.GetString();
                }
                catch (Exception e)
                {
                    // Broken JSON or a root that is not an object ends up here. Loading then
                    // returns an empty map instead of throwing, which matters because the Lazy
                    // would rethrow a cached exception on each later read.
                    Log.Error("Config: unreadable build settings file " + path + ": " + e.Message);
                }
                return map;
            }
        }
    }
}
