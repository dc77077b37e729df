/*
 * Shortcuts over LocalizationManager for code that sets labels or joins text itself.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    public static class LocalizationUtils
    {
        public static string ToText(StringID stringID) => LocalizationManager.GetString(stringID);

        /// <summary>
        /// A missing text still overwrites the label, and formatAction then receives "".
        /// </summary>
        public static void SetLocalizedText(Kavlo.Runtime.UI.Text target, StringID stringId, StringAction formatAction = null)
        {
            if (!target.Alive()) return;
            var text = LocalizationManager.GetString(stringId);
            target.Value = formatAction != null ? formatAction(text) : text;
        }

        /// <summary>
        /// Only Postfix adds a space: Prefix("5", "x") gives "x5", Postfix("5", "x") gives "5 x".
        /// </summary>
        public static string Prefix(string str, string prefix) => prefix + str;
        public static string Postfix(string str, string postfix) => str + " " + postfix;
    }
}
