using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>A button of the end panel in the dialog colours: filled for the main choice, outlined otherwise.</summary>
    public class PanelButtonView : EnvironmentView
    {
        public Image Background;
        public Text Label;
        public bool Primary;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            var d = s?.Dialog;
            if (d == null) return;
            TextRoles.Paint(Background, Primary ? d.ButtonMainBackgroundColor : d.ButtonAccentBackgroundColor);
            TextRoles.Paint(Label, Primary ? d.ButtonMainContentColor : d.ButtonAccentContentColor);
        }
    }
}
