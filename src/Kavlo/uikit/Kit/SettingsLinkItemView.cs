/*
 * Settings row that only reports taps, through its button's event; recolouring comes from the
 * inherited SetContentColor.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    public class SettingsLinkItemView : ContentView
    {
        public Text TVText;
        public Image Icon;
        public Image Arrow;
        public Button SelfButton;

        public UIEvent OnClick => SelfButton.OnClick;
    }
}
