/*
 * Recolours an award's counter background and count text from s.Counter when the style changes,
 * leaving before any of the target's fields are read if it is not alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View.Styleable
{
    public class StyleableAwardView : EnvironmentView
    {
        public AwardView Target;
        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (!Target.Alive()) return;
            TextRoles.Paint(Target.CounterBackground, s.Counter.BackgroundColor);
            TextRoles.Paint(Target.TVCountValue, s.Counter.TextColor);
        }
    }
}
