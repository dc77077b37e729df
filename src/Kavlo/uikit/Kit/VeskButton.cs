using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>A button with a background, a shadow and an icon.</summary>
    public class VeskButton : Component
    {
        public Button SelfButton;
        public Image Background;
        public Image Shadow;
        public Image Icon;

        public UIEvent OnClick => SelfButton.OnClick;
    }
}
