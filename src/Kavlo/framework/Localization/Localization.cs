using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    [Serializable]
    public class LocalizedString
    {
        public string m_StringValue;
        public StringID m_StringId;

        public StringID Id => m_StringId;
        public string Value => m_StringValue;
    }

    /// <summary>One language's text table.</summary>
    public class Localization
    {
        public string m_HumanLanguage;
        public SystemLanguage m_SystemLanguage;
        public LocalizedString[] m_Strings = Array.Empty<LocalizedString>();

        public string HumanLanguage => m_HumanLanguage;
        public SystemLanguage Language => m_SystemLanguage;
        public LocalizedString[] Strings => m_Strings;
    }

    /// <summary>
    /// The text tables, the asset "StringsStore": one JSON file per language in assets/strings,
    /// "en.json" being the default table. A new language is a new file.
    /// </summary>
    public class StringsStore
    {
        public const string ResourceName = "StringsStore";
        public const string DefaultFile = "en.json";

        public Localization m_Default;
        public Localization[] m_Localizations = Array.Empty<Localization>();

        public Localization Default => m_Default;
        public Localization[] Localizations => m_Localizations;

        public static StringsStore Instance
        {
            get
            {
                if (!Resources.Exists(ResourceName)) RegisterAsset();
                return Resources.Load<StringsStore>(ResourceName);
            }
        }

        /// <summary>Registers the shipped tables as the "StringsStore" asset.</summary>
        public static void RegisterAsset(string folder = null)
        {
            var dir = folder ?? Path.Combine(Resources.AssetsRoot, "strings");
            Resources.RegisterAsset(ResourceName, () => LoadFolder(dir));
        }

        public static StringsStore LoadFolder(string folder)
        {
            var store = new StringsStore();
            var tables = new List<Localization>();
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var table = ReadTable(file);
                if (table == null) continue;
                tables.Add(table);
                if (string.Equals(Path.GetFileName(file), DefaultFile, StringComparison.Ordinal)) store.m_Default = table;
            }
            if (store.m_Default == null)
            {
                Log.Error("StringsStore: no default table " + DefaultFile + " in " + folder);
                store.m_Default = new Localization { m_HumanLanguage = "English", m_SystemLanguage = SystemLanguage.English };
            }
            store.m_Localizations = tables.ToArray();
            return store;
        }

        /// <summary>Reads one table; a broken file is logged and skipped, a broken row is skipped.</summary>
        public static Localization ReadTable(string file)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                var table = new Localization
                {
                    m_HumanLanguage = root.TryGetProperty("HumanLanguage", out var h) ? h.GetString() : Path.GetFileNameWithoutExtension(file),
                };
                var langName = root.TryGetProperty("SystemLanguage", out var l) ? l.GetString() : null;
                if (!Enum.TryParse(langName, ignoreCase: false, out table.m_SystemLanguage))
                {
                    Log.Error("StringsStore: " + file + " names an unknown language \"" + langName + "\"; skipped");
                    return null;
                }
                var strings = new List<LocalizedString>();
                foreach (var row in root.GetProperty("Strings").EnumerateArray())
                {
                    if (!row.TryGetProperty("Id", out var id) || !id.TryGetInt32(out var value)) continue;
                    var text = row.TryGetProperty("Value", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : "";
                    strings.Add(new LocalizedString { m_StringId = (StringID)value, m_StringValue = text });
                }
                table.m_Strings = strings.ToArray();
                return table;
            }
            catch (Exception e)
            {
                Log.Error("StringsStore: unreadable text table " + file + ": " + e.Message);
                return null;
            }
        }
    }

    public static class LocalizationManager
    {
        public static class PrefsKeys
        {
            public const string Language = "vl-lm-language";
        }

        public static Localization LocalizationCache;

        public static SystemLanguage UserLanguage
        {
            get => (SystemLanguage)PlayerPrefs.GetInt(PrefsKeys.Language, (int)Application.SystemLanguage);
            set
            {
                LocalizationCache = null;
                PlayerPrefs.SetInt(PrefsKeys.Language, (int)value);
            }
        }

        public static Localization CurrentLocalization => LocalizationCache ??= FindLocalization(UserLanguage);

        public static Localization SystemLocalization => FindLocalization(Application.SystemLanguage);

        public static Localization FindLocalization(SystemLanguage language)
        {
            var store = StringsStore.Instance;
            if (store == null) return null;
            foreach (var table in store.m_Localizations)
                if (table != null && table.m_SystemLanguage == language) return table;
            return store.m_Default;
        }

        public static string GetString(StringID stringId)
        {
            var table = CurrentLocalization;
            if (table?.m_Strings == null) return "";
            foreach (var s in table.m_Strings)
                if (s.m_StringId == stringId) return s.m_StringValue ?? "";
            return "";
        }

        public static void ClearCache() => LocalizationCache = null;
    }

    public delegate string StringAction(string text);

    public static class LocalizationUtils
    {
        public static string ToText(StringID stringID) => LocalizationManager.GetString(stringID);

        public static void SetLocalizedText(Kavlo.Runtime.UI.Text target, StringID stringId, StringAction formatAction = null)
        {
            if (!target.Alive()) return;
            var text = LocalizationManager.GetString(stringId);
            target.Value = formatAction != null ? formatAction(text) : text;
        }

        public static string Prefix(string str, string prefix) => prefix + str;
        public static string Postfix(string str, string postfix) => str + " " + postfix;
    }

    /// <summary>Fills its label with the text of <see cref="Text"/> on its first frame.</summary>
    public class LocalizedText : Component
    {
        public enum TextMode { Default = 0, UpperCase = 1, LowerCase = 2 }

        public StringID Text;
        public TextMode Mode;
        public Kavlo.Runtime.UI.Text Target;

        protected override void Start()
        {
            var target = Target.Alive() ? Target : GetComponent<Kavlo.Runtime.UI.Text>();
            if (!target.Alive()) return;
            var text = LocalizationManager.GetString(Text);
            if (string.IsNullOrEmpty(text)) return;
            target.Value = Mode switch
            {
                TextMode.UpperCase => text.ToUpper(CultureInfo.CurrentCulture),
                TextMode.LowerCase => text.ToLower(CultureInfo.CurrentCulture),
                _ => text,
            };
        }
    }
}
