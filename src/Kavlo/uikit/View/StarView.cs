/*
 * Tints a list of graphics with the main content colour of each style that arrives.
 * SetContentColor may also be called directly, but the next style change overwrites its colour.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class StarView : EnvironmentView
    {
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => SetContentColor(s.Text.ContentMainColor);

        public void SetContentColor(Color color)
        {
            ContentColor = color;
            TextRoles.Paint(Content, color);
        }
    }
}
