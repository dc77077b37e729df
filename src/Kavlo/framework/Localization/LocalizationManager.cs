/*
 * Turns a string id into text in the user's language. GetString takes the table from
 * CurrentLocalization, which uses the cached one or has FindLocalization pick one from
 * StringsStore by the saved language. Changing the language drops the cached table, so the next
 * lookup picks again.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    public static class LocalizationManager
    {
        public static class PrefsKeys
        {
            public const string Language = "vl-lm-language";
        }

        // The table in use, kept for the engine's run.
        sealed class Kept { public Localization Table; }

        public static Localization LocalizationCache
        {
            // With no current engine this reads as null and the setter does nothing, so each
            // lookup then searches the store again.
            get => Engine.Current?.Held<Kept>()?.Table;
            set { if (Engine.Current != null) Engine.Current.Hold<Kept>().Table = value; }
        }

        public static SystemLanguage UserLanguage
        {
            // Until a choice has been saved, the system's language is used.
            get => (SystemLanguage)PlayerPrefs.GetInt(PrefsKeys.Language, (int)Application.SystemLanguage);
            set
            {
                // Without this, lookups would go on using the old language's table. Labels already
                // filled by LocalizedText keep their text, as it is set only in Start.
                LocalizationCache = null;
                PlayerPrefs.SetInt(PrefsKeys.Language, (int)value);
            }
        }

        public static Localization CurrentLocalization => LocalizationCache ?? (LocalizationCache = FindLocalization(UserLanguage));

        public static Localization SystemLocalization => FindLocalization(Application.SystemLanguage);

        /// <summary>
        /// The first table with a matching language wins, in the store's file order; with no match
        /// the default table is returned.
        /// </summary>
        public static Localization FindLocalization(SystemLanguage language)
        {
            var store = StringsStore.Instance;
            if (store == null) return null;
            foreach (var table in store.m_Localizations)
                if (table != null && table.m_SystemLanguage == language) return table;
            return store.m_Default;
        }

        /// <summary>
        /// Scans the rows in order, so the first of two rows with the same id wins. A missing
        /// table, id or value gives "", never null.
        /// </summary>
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
}
