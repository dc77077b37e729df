using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The band behind the column names of the score sheet, in the playable controls' colour.</summary>
    public class BoardHeaderBandView : EnvironmentView
    {
        public Image Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s) { if (s?.PlayableGameControlls != null) TextRoles.Paint(Target, s.PlayableGameControlls.ContentColor); }
    }
}
