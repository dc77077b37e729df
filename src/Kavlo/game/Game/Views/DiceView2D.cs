/*
 * Keeps its own table of face pictures, indexed by side, and shows the one for Side. The table is
 * refilled from the style's Combinations by SetStyle, whether called directly or through the style
 * change event.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>The flat face of a die: the dice style's picture of the face shown.</summary>
    public class DiceView2D : EnvironmentView
    {
        public Image IVCurrentSide;
        public Sprite[] Sides = new Sprite[7];
        [NonSerialized] public DicesStyle CurrentDicesStyle;
        public int Side;

        public void SetSide(int side)
        {
            // Stored even when no picture can be shown, so a later SetStyle can still show this
            // side.
            Side = side;
            if (IVCurrentSide.Alive() && Sides != null && side >= 0 && side < Sides.Length) IVCurrentSide.Sprite = Sides[side];
        }

        public void SetStyle(DicesStyle style)
        {
            if (style == null) return;
            CurrentDicesStyle = style;
            var pictures = style.Combinations;
            if (pictures != null && Sides != null)
                for (int i = 0; i < Sides.Length && i < pictures.Length; i++) Sides[i] = pictures[i];
            // Shows the current side again from the refilled table, as the image would otherwise
            // keep the old style's sprite.
            SetSide(Side);
        }

        protected override void OnDicesStyleChanged(DicesStyle dicesStyle) => SetStyle(dicesStyle);
    }
}
