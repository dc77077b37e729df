using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>Marker nodes on the edges of a rectangle, for measuring it in world units.</summary>
    public class UIBounds : Component
    {
        public Node TopLeft, TopRight, BottomLeft, BottomRight, Center, CenterLeft, CenterRight, CenterTop, CenterBottom;

        public float Width => CenterRight.Transform.Position.X - CenterLeft.Transform.Position.X;
        public float Height => CenterTop.Transform.Position.Y - CenterBottom.Transform.Position.Y;
        public float WigthUI => RectTransform.RectSize.X;
        public float HeightUI => RectTransform.RectSize.Y;
    }
}
