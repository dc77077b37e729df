/*
 * Writes the reason into a header and switches the panel between its enter and exit animations,
 * with IsVisible as the record of the last request.
 */
using Kavlo.Runtime;
using Vesk.Animations;
using Vesk.UIKit;

namespace Kavlo.UI.View.Tavlorin
{
    /// <summary>Why a round ended, shown and hidden with its own animations.</summary>
    public class EndRoundReasonView : EnvironmentView
    {
        public SectionHeaderView TVReason;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public bool IsVisible;

        public void SetReason(string reason)
        {
            if (TVReason.Alive() && TVReason.Title.Alive()) TVReason.Text = reason ?? "";
        }

        public void SetVisible(bool visible)
        {
            // Without this check a repeated call would start the same animation again.
            if (IsVisible == visible) return;
            IsVisible = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }
    }
}
