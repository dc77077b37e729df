/*
 * Frames a country badge with s.Avatar, the style avatar previews use, by way of FramePainter, so
 * a change to that style reaches both.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableCountryView : EnvironmentView
    {
        public CountryView Country;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (Country.Alive()) FramePainter.Paint(s.Avatar, Country.Shadow, Country.InnerShadow, Country.Background);
        }
    }
}
