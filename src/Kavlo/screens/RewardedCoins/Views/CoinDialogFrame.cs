using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Dialogs;

namespace Kavlo.UI.RewardedCoins
{
    /// <summary>The frame of a coin dialog as built, for the dialog's template to fill.</summary>
    public sealed class CoinDialogFrame
    {
        public Node Root, Panel, Body, Overlay;
        public Image Dim;
        public CanvasGroup PanelGroup;
        public AnimationGroup Enter, Exit;
        public Text Title;
        public Button Close;
        public DialogSkin.Palette Palette;

        /// <summary>Gives the dialog the frame's animations and close button.</summary>
        public void HandOver(out AnimationGroup enter, out AnimationGroup exit, out Button close)
        {
            enter = Enter;
            exit = Exit;
            close = Close;
        }
    }
}
