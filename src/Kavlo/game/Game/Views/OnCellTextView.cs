using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Text on a booked cell's colour (the board's background colour), or in the game's accent colour.</summary>
    public class OnCellTextView : EnvironmentView
    {
        public Text Target;
        public bool UseAccent;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            if (UseAccent) { if (s?.Game != null) TextRoles.Paint(Target, s.Game.GameActionAccentColor); }
            else if (s?.Board != null) TextRoles.Paint(Target, s.Board.BackgroundColor);
        }
    }
}
