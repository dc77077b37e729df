using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>A big menu button with a title and a description line.</summary>
    public class VeskMainButton : VeskButton
    {
        public Text Title;
        public Text Description;

        public string TitleText { get => Title.Value; set => Title.Value = value; }
        public string DescriptionText { get => Description.Value; set => Description.Value = value; }
    }
}
