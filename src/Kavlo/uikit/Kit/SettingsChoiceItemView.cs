/*
 * Settings row that displays a current value; SetValue changes only the shown text, and a tap is
 * reported through OnClick.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    public class SettingsChoiceItemView : ContentView
    {
        public Text TVText;
        public Text TVValue;
        public Image Icon;
        public Image Arrow;
        public Button SelfButton;

        public UIEvent OnClick => SelfButton.OnClick;
        public void SetValue(string value) => TVValue.Value = value;
    }
}
