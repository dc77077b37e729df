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
            // No flag, no empty frame either; a reused row must not keep the previous record's flag.
            // The node keeps its place, so rows around it do not move.
            ShowFrame(sprite != null);
            if (sprite != null) Flag.Sprite = sprite;
        }

        void ShowFrame(bool shown)
        {
            Flag.Enabled = shown;
            if (Shadow.Alive()) Shadow.Enabled = shown;
            if (InnerShadow.Alive()) InnerShadow.Enabled = shown;
            if (Background.Alive()) Background.Enabled = shown;
        }
    }
}
