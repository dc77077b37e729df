/*
 * Shows a congratulation with fixed wording and two buttons that both just close it. Show
 * registers the dialog templates by path before it asks the dialog manager for an instance.
 * BuildTemplate makes the node tree and fills the component's fields, and Awake then wires
 * whichever buttons are alive. No event data is read, so the texts are those of the language in
 * use when the template is built.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Localizations;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>The whole event is complete: a congratulation.</summary>
    [DialogPrefab(Path)]
    public class CompleteEventDialog : FramedDialog
    {
        public const string Path = "Dialogs/LiveEvent/CompleteEventDialog";

        public Button BtnClose, BtnOk;

        public static CompleteEventDialog Show()
        {
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<CompleteEventDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(Close);
            if (BtnOk.Alive()) BtnOk.OnClick.AddListener(Close);
        }

        internal static Node BuildTemplate()
        {
            var f = CoinDialogKit.Frame<CompleteEventDialog>("CompleteEventDialog", new Vector2(900, 860), LocalizationUtils.ToText(StringID.liveopsNmCongratulations).ToUpperInvariant());
            var d = f.Root.GetComponent<CompleteEventDialog>();
            // Fills both animations and the frame's own close button, which Awake wires beside
            // BtnOk.
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            LiveEventDialogKit.Text(f, "TVDescription", new Vector2(760, 300), 60, LocalizationUtils.ToText(StringID.liveopsNmGreatWork), 42);
            d.BtnOk = LiveEventDialogKit.Action(f, "BtnOk", -270, LocalizationUtils.ToText(StringID.liveopsNmOk), out _);
            return f.Root;
        }
    }
}
