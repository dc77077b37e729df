/*
 * Colours a game icon from the application style: its graphics get the content colour, its
 * outlines the icon's background colour.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class MainMenuGameIconView : EnvironmentView
    {
        public List<Graphic> Content = new List<Graphic>();
        public List<Outline> Outlines = new List<Outline>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Paint(Content, s.MainMenu.MainMenuGameIcon.ContentColor);
            // Checked after the content is painted, so an icon without outlines still gets its
            // colour.
            if (Outlines == null) return;
            foreach (var o in Outlines) if (o.Alive()) o.EffectColor = s.MainMenu.MainMenuGameIcon.BackgroundColor;
        }
    }
}
