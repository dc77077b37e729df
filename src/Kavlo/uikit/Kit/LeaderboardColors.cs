using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>Colours by leaderboard place, shared by the row and the podium avatar.</summary>
    public static class LeaderboardColors
    {
        public static Color ByPosition(int position, Color gold, Color silver, Color bronze, Color top) => position switch
        {
            1 => gold,
            2 => silver,
            3 => bronze,
            _ when position <= 10 => top,
            _ => Color.Clear,
        };
    }
}
