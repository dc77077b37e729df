/*
 * Shows one labelled figure whose texts and colour are set by its owner. It overrides no style
 * callback itself; SetContentColor gives the icon and both texts the same colour.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Localizations;
using Vesk.UIKit;
using Vesk.Extentions;

namespace Kavlo.UI.View
{
    /// <summary>An icon, a title and a number.</summary>
    public class SectionView : EnvironmentView
    {
        public Image Icon;
        public Text TVHeader;
        public Text TVValue;
        public Color ContentColor;

        public void SetScore(int score)
        {
            // Plain digits in any locale: 1250 shows as "1250", without a group separator.
            if (TVValue.Alive()) TVValue.Value = score.ToString(CultureInfo.InvariantCulture);
        }

        public void SetTitle(string title)
        {
            if (TVHeader.Alive()) TVHeader.Value = title;
        }

        public void SetContentColor(Color color)
        {
            // Remembered even if no part is alive to be painted.
            ContentColor = color;
            if (Icon.Alive()) Icon.Color = color;
            if (TVHeader.Alive()) TVHeader.Color = color;
            if (TVValue.Alive()) TVValue.Color = color;
        }
    }
}
