/*
 * Settings row with a check box: SetSelected keeps the row's flag and the box in step, while a tap
 * only raises OnClick and leaves the selection to subscribers.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    public class SettingsCheckBoxItemView : ContentView
    {
        public CheckBoxView CheckBox;
        public Text TVText;
        public Image Icon;
        public Button SelfButton;
        public bool IsSelected;

        public UIEvent OnClick => SelfButton.OnClick;
        public void SetText(string text) => TVText.Value = text;

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            CheckBox.SetSelected(selected);
        }
    }
}
