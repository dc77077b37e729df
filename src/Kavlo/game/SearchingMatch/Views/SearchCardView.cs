using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime.UI;
using Kavlo.UI.View;
using Vesk.UIKit;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>A rounded card of the search screen in the game header's colours (its own shape, not the header's).</summary>
    public class SearchCardView : EnvironmentView
    {
        public Image Shadow;
        public Image Background;
        public List<Graphic> Outlines = new List<Graphic>();
        public List<Graphic> Icons = new List<Graphic>();

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (s?.Game == null) return;
            TextRoles.Paint(Background, s.Game.HeaderBackgroundColor);
            TextRoles.Paint(Shadow, s.Game.HeaderShadowColor);
            TextRoles.Paint(Icons, s.Game.HeaderIconVsColor);
            TextRoles.Paint(Outlines, s.Game.HeaderAvatarOutlineColor);
        }
    }
}
