/*
 * Spreads one string over a set of labels: writing reaches each live label, while reading takes
 * only the first and yields an empty string when it is missing.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>One text written into several labels at once.</summary>
    public class TextArray : Component
    {
        public Text[] Texts = Array.Empty<Text>();

        public string Text
        {
            get => Texts != null && Texts.Length > 0 && Texts[0].Alive() ? Texts[0].Value : "";
            set
            {
                if (Texts == null) return;
                foreach (var t in Texts) if (t.Alive()) t.Value = value;
            }
        }
    }
}
