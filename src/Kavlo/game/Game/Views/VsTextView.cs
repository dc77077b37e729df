using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The "VS" between the two players.</summary>
    public class VsTextView : EnvironmentView
    {
        public Text Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (s?.Game != null) TextRoles.Paint(Target, TextColor(s.Game)); }

        /// <summary>The header's colour cut out of the badge, deepened where it would not read on the badge.</summary>
        public static Color TextColor(GameStyle g) => Color.Readable(g.HeaderBackgroundColor, g.HeaderIconVsColor, Vesk.Dialogs.DialogSkin.ReadableContrast);
    }
}
