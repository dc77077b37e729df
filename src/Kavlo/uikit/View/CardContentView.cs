/*
 * Paints a list of graphics in one text colour, which the Main and AsLabel flags select from the
 * active style.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class CardContentView : EnvironmentView
    {
        public bool Main;
        public bool AsLabel;
        public List<Graphic> Content = new List<Graphic>();

        /// <summary>
        /// The flags are read only here, so changing one shows at the next style change.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => SetContentColor(TextRoles.Of(s.Text, Main, AsLabel));
        public void SetContentColor(Color color) => TextRoles.Paint(Content, color);
    }
}
