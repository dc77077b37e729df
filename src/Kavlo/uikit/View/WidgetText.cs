/*
 * Gives widgets culture-independent numbers, a localised day label, and show and paint helpers
 * that tolerate dead targets.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    static class WidgetText
    {
        /// <summary>
        /// Invariant culture keeps the sign the same whatever the device's language; Day builds on
        /// this, though its word is upper-cased by the current culture.
        /// </summary>
        public static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

        /// <summary>"DAY 3": the localised word upper-cased, a space, the number.</summary>
        public static string Day(int day) => LocalizationUtils.ToText(StringID.Day).ToUpper(CultureInfo.CurrentCulture) + " " + Num(day);

        public static void Show(Node n, bool shown) { if (n.Alive()) n.SetActive(shown); }

        public static void Paint(List<Graphic> graphics, Color c) => TextRoles.Paint(graphics, c);
    }
}
