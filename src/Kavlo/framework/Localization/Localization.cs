/*
 * Holds one language's rows, which StringsStore.ReadTable fills and LocalizationManager scans by
 * id.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    /// <summary>One language's text table.</summary>
    public class Localization
    {
        public string m_HumanLanguage;
        public SystemLanguage m_SystemLanguage;
        /// <summary>
        /// Starts empty, not null, so a table created without rows can still be looped over.
        /// </summary>
        public LocalizedString[] m_Strings = Array.Empty<LocalizedString>();

        public string HumanLanguage => m_HumanLanguage;
        public SystemLanguage Language => m_SystemLanguage;
        public LocalizedString[] Strings => m_Strings;
    }
}
