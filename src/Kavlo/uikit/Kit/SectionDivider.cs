/*
 * Recolours a set of decor graphics together: SetDecorColor stores the colour, then applies it to
 * the live entries, skipping dead ones and tolerating a null list.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Decor graphics that share one colour.</summary>
    public class SectionDivider : Component
    {
        public Color DecorColor;
        public List<Graphic> Decor = new List<Graphic>();

        public void SetDecorColor(Color color)
        {
            DecorColor = color;
            if (Decor == null) return;
            foreach (var g in Decor) if (g.Alive()) g.Color = color;
        }
    }
}
