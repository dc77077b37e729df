using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>A country flag in a frame.</summary>
    public class CountryView : Component
    {
        public Image Flag;
        public Image Shadow;
        public Image InnerShadow;
        public Image Background;

        public void SetCountry(string code)
        {
            var sprite = string.IsNullOrEmpty(code) ? null : Resources.Load<Sprite>(WidgetPictures.CountriesFolder + code.ToLowerInvariant());
            if (!Flag.Alive()) return;
            if (sprite == null)
            {
                // A reused row must not keep the previous record's flag.
                Flag.Enabled = false;
                return;
            }
            Flag.Enabled = true;
            Flag.Sprite = sprite;
        }
    }
}
