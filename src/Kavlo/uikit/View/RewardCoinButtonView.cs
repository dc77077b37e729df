/*
 * Swaps an advertisement button between its normal content and a progress bar, and makes it
 * non-interactable while the bar shows. OnClick hands out the event of SelfButton itself, so
 * SelfButton must be assigned before anyone subscribes, and listeners stay attached through state
 * changes.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>The watch-an-advertisement button, with a loading state.</summary>
    public class RewardCoinButtonView : Component
    {
        public Text TVName;
        public Button SelfButton;
        public Node Content;
        public Node ProgressBar;
        public Node MainContent;
        public Node TimerContent;
        public Text TVTimer;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetState(bool isLoading)
        {
            WidgetText.Show(Content, !isLoading);
            WidgetText.Show(ProgressBar, isLoading);
            if (SelfButton.Alive()) SelfButton.Interactable = !isLoading;
        }

        public void SetText(string text) => TVName.Value = text;
    }
}
