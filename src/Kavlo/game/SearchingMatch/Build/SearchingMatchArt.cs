/*
 * Draws each icon from simple shapes on a grid of about 100 units and hands it out through one
 * shelf, keyed by name, so two icons here must not share a name.
 */
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.SeacrhingMatch
{
    /// <summary>The match-search screen's icons, painted white so the styles tint them; made once.</summary>
    public static class SearchingMatchArt
    {
        static readonly IconShelf Shelf = new IconShelf("search");

        static Sprite Get(string name, Action<ArtCanvas> draw) => Shelf.Get(name, draw);

        public static Sprite Close => Get("close", c => c.Fill(Stroke(13, 30, 30, 70, 70) | Stroke(13, 70, 30, 30, 70), Color.White));
        /// <summary>
        /// The points (38,22), (66,50), (38,78) put the tip on the right; Prev mirrors them about x
        /// = 50, so 38 becomes 62 and 66 becomes 34.
        /// </summary>
        public static Sprite Next => Get("next", c => c.Fill(Stroke(13, 38, 22, 66, 50, 38, 78), Color.White));
        public static Sprite Prev => Get("prev", c => c.Fill(Stroke(13, 62, 22, 34, 50, 62, 78), Color.White));
        /// <summary>Three quarters of a ring: the avatar-loading spinner.</summary>
        public static Sprite Arc => Get("arc", c => c.Fill(Shapes.Arc(50, 50, 44, 0, 270, 8), Color.White));
        public static Sprite Disc => Get("disc", c => c.Fill(Circle(50, 50, 49), Color.White));
        public static Sprite Bulb => Get("bulb", c =>
        {
            // The circle reaches down to 40 + 26 = 66 and the base starts at 62, so they overlap
            // without a gap.
            c.Fill(Circle(50, 40, 26), Color.White);
            c.Fill(RoundRect(38, 62, 62, 84, 5), Color.White);
        });
    }
}
