/*
 * Component that looks up its string once in Start, applies the chosen letter case and writes the
 * result to a label.
 */
using System.Globalization;
using System.Text.Json;
using Kavlo.Runtime;

namespace Vesk.Localizations
{
    /// <summary>Fills its label with the text of <see cref="Text"/> on its first frame.</summary>
    public class LocalizedText : Component
    {
        public enum TextMode { Default = 0, UpperCase = 1, LowerCase = 2 }

        public StringID Text;
        public TextMode Mode;
        public Kavlo.Runtime.UI.Text Target;

        protected override void Start()
        {
            // Without a live Target, the label is looked for through GetComponent.
            var target = Target.Alive() ? Target : GetComponent<Kavlo.Runtime.UI.Text>();
            if (!target.Alive()) return;
            var text = LocalizationManager.GetString(Text);
            // A missing text leaves the label's existing content in place.
            if (string.IsNullOrEmpty(text)) return;
            // Case follows the current culture, not the table's language: under a Turkish culture
            // "i" becomes "İ" even in English text.
            target.Value = Mode switch
            {
                TextMode.UpperCase => text.ToUpper(CultureInfo.CurrentCulture),
                TextMode.LowerCase => text.ToLower(CultureInfo.CurrentCulture),
                _ => text,
            };
        }
    }
}
