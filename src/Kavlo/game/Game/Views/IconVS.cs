using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>The "VS" badge between two players.</summary>
    public class IconVS : Component
    {
        public Image Background;
        public Text Text;
        public Color Color;
    }
}
