/*
 * Colours one text from s.Text, with Main and Label choosing among its four colours through
 * TextRoles.Of.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class TextView : EnvironmentView
    {
        public Text Target;
        public bool Main;
        public bool Label;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) => TextRoles.Paint(Target, TextRoles.Of(s.Text, Main, Label));
    }
}
