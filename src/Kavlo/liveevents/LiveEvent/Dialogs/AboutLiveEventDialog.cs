/*
 * Shows an upcoming event with its name, description and a countdown to the start date.
 * BuildTemplate lays out the dialog and fills its control fields, Show creates an instance, and
 * the two overrides attach the buttons and put the event's data into the controls. Controls are
 * checked with Alive before use, so a template that lacks a text or button still works without it.
 */
using System.Numerics;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>Before the start: the event's name, what it is about and the time until it opens.</summary>
    [DialogPrefab(Path)]
    public class AboutLiveEventDialog : LiveEventMenuDialog
    {
        public const string Path = "Dialogs/AboutLiveEventDialog";

        public Button BtnClose, BtnOk;
        public Text TVNameEvent, TVDescriptionEvent;
        public EventTimerView EventTimerView;

        public static AboutLiveEventDialog Show()
        {
            // Registration has to precede the request by type on the next line.
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<AboutLiveEventDialog>();
        }

        protected override void BindButtons()
        {
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(Close);
            if (BtnOk.Alive()) BtnOk.OnClick.AddListener(Close);
        }

        protected override void OnEvent(LiveEventData data)
        {
            // The name and description are null when their text rows are missing, so an empty
            // string is shown instead.
            if (TVNameEvent.Alive()) TVNameEvent.Value = data.Name ?? "";
            if (TVDescriptionEvent.Alive()) TVDescriptionEvent.Value = data.Description ?? "";
            RestartCountdown(EventTimerView, data.StartDate);
        }

        internal static Node BuildTemplate()
        {
            var f = CoinDialogKit.Frame<AboutLiveEventDialog>("AboutLiveEventDialog", new Vector2(900, 1000), LocalizationUtils.ToText(StringID.liveopsNmStartIn).ToUpperInvariant());
            var d = f.Root.GetComponent<AboutLiveEventDialog>();
            // Hands the frame's animations and close button to the dialog's fields, where
            // BindButtons looks for the button.
            f.HandOver(out d.EnterAnimation, out d.ExitAnimation, out d.BtnClose);
            // Left empty on purpose: OnEvent supplies the event's texts, whereas the title and OK
            // caption are localized while the template is built.
            d.TVNameEvent = LiveEventDialogKit.Text(f, "TVNameEvent", new Vector2(780, 90), 280, "", 56, bold: true);
            d.EventTimerView = LiveEventDialogKit.Timer(f, 170);
            d.TVDescriptionEvent = LiveEventDialogKit.Text(f, "TVDescriptionEvent", new Vector2(760, 330), -60, "", 38);
            d.BtnOk = LiveEventDialogKit.Action(f, "BtnOk", -360, LocalizationUtils.ToText(StringID.liveopsNmOk), out _);
            return f.Root;
        }
    }
}
