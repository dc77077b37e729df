/*
 * Keeps a check box's flag and mark in step and tints box and mark together; a tap is only
 * reported through OnClick, so the listener has to call SetSelected itself.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    public class CheckBoxView : Component
    {
        public Image Background;
        public Image IndicatorSelected;
        public Button SelfButton;
        public bool IsSelected;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetSelected(bool selected)
        {
            IsSelected = selected;
            if (IndicatorSelected.Alive()) IndicatorSelected.Node.SetActive(selected);
        }

        public void SetColor(Color color)
        {
            if (Background.Alive()) Background.Color = color;
            if (IndicatorSelected.Alive()) IndicatorSelected.Color = color;
        }
    }
}
