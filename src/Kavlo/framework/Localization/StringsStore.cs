/*
 * Loads the text tables from a folder of JSON files and offers them as one asset. Instance
 * registers the asset if needed and loads it through Resources, whose loader calls LoadFolder,
 * which calls ReadTable for each file. A file that fails is left out, and a default table is set
 * in every case, so lookups have something to fall back on.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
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
                // An asset registered earlier, perhaps with another folder, is kept; to use a
                // custom folder, call RegisterAsset before the first read of Instance.
                if (!Resources.Exists(ResourceName)) RegisterAsset();
                return Resources.Load<StringsStore>(ResourceName);
            }
        }

        /// <summary>Registers the shipped tables as the "StringsStore" asset.</summary>
        public static void RegisterAsset(string folder = null)
        {
            var dir = folder ?? Path.Combine(Resources.AssetsRoot, "strings");
            // Only the loader is registered here; the folder is read when that loader runs.
            Resources.RegisterAsset(ResourceName, () => LoadFolder(dir));
        }

        public static StringsStore LoadFolder(string folder)
        {
            var store = new StringsStore();
            var tables = new List<Localization>();
            // A missing folder counts as an empty one and ends in the default-table error below
            // instead of an exception.
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
            // GetFiles promises no order, and the order decides which table wins when two files
            // name the same language. For example, "en-GB.json" sorts before "en.json", as '-'
            // comes before '.'.
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                var table = ReadTable(file);
                if (table == null) continue;
                tables.Add(table);
                // The default table is also in the list, so it can be found by its own language
                // too. The name must match exactly: "EN.json" does not count.
                if (string.Equals(Path.GetFileName(file), DefaultFile, StringComparison.Ordinal)) store.m_Default = table;
            }
            if (store.m_Default == null)
            {
                Log.Error("StringsStore: no default table " + DefaultFile + " in " + folder);
                // This table has no rows and is not added to the list; lookups that fall back to
                // it return "".
                store.m_Default = new Localization { m_HumanLanguage = "English", m_SystemLanguage = SystemLanguage.English };
            }
            store.m_Localizations = tables.ToArray();
            return store;
        }

        /// <summary>Reads one table; a broken file is logged and skipped, a broken row is skipped.</summary>
        public static Localization ReadTable(string file)
        {
            // Anything thrown while reading rejects the whole file, including a missing "Strings"
            // property, which makes GetProperty throw.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                var root = doc.RootElement;
                var table = new Localization
                {
                    m_HumanLanguage = root.TryGetProperty("HumanLanguage", out var h) ? h.GetString() : Path.GetFileNameWithoutExtension(file),
                };
                var langName = root.TryGetProperty("SystemLanguage", out var l) ? l.GetString() : null;
                // A missing name is null, which fails to parse, so such a file is rejected as
                // well. Names are case-sensitive: "english" does not match English.
                if (!Enum.TryParse(langName, ignoreCase: false, out table.m_SystemLanguage))
                {
                    Log.Error("StringsStore: " + file + " names an unknown language \"" + langName + "\"; skipped");
                    return null;
                }
                var strings = new List<LocalizedString>();
                foreach (var row in root.GetProperty("Strings").EnumerateArray())
                {
                    if (!row.TryGetProperty("Id", out var id) || !id.TryGetInt32(out var value)) continue;
                    // A missing or non-string value keeps the row with "", so it still hides a
                    // later row with the same id.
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
}
