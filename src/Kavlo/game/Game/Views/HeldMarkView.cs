using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The held die's frame, in the dice style's held colour.</summary>
    public class HeldMarkView : EnvironmentView
    {
        public Image Target;
        protected override void OnDicesStyleChanged(DicesStyle s) { if (s?.DicesMaterial != null) TextRoles.Paint(Target, s.DicesMaterial.HeldColor); }
    }
}
