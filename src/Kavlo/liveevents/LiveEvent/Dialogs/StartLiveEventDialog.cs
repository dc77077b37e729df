/*
 * Announces a running event with its name, a live countdown to its end and a picture. The base
 * class loads the event and passes each non-null value to OnEvent, which fills in the name and
 * restarts the countdown. BuildTemplate leaves those two texts empty until then. The play button
 * does no more than close the dialog, so whatever follows is up to the code that opened it.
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
using Quillbrook.LiveOps.Art;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>The event has started: its name and the time until it ends. The opener acts on its dismissal.</summary>
    [DialogPrefab(Path)]
    public class StartLiveEventDialog : LiveEventMenuDialog
    {
        public const string Path = "Dialogs/StartLiveEventDialog";

        public Button BtnStart;
        public Text TVNameEvent;
        public EventTimerView EventTimerView;

        public static StartLiveEventDialog Show()
        {
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<StartLiveEventDialog>();
        }

        protected override void BindButtons()
        {
            if (BtnStart.Alive()) BtnStart.OnClick.AddListener(Close);
        }

        protected override void OnEvent(LiveEventData data)
        {
            if (TVNameEvent.Alive()) TVNameEvent.Value = data.Name ?? "";
            // Runs again with each new event value. The base stops the old countdown first, so two
            // coroutines never write different times to the same view.
            RestartCountdown(EventTimerView, data.EndDate);
        }

        internal static Node BuildTemplate()
        {
            var f = CoinDialogKit.Frame<StartLiveEventDialog>("StartLiveEventDialog", new Vector2(900, 1000), LocalizationUtils.ToText(StringID.liveopsNmEventStart).ToUpperInvariant());
            var d = f.Root.GetComponent<StartLiveEventDialog>();
            d.EnterAnimation = f.Enter; d.ExitAnimation = f.Exit;
            // With the frame's close button hidden, BtnStart is the one visible button.
            f.Close.Node.SetActive(false);
            d.TVNameEvent = LiveEventDialogKit.Text(f, "TVNameEvent", new Vector2(780, 100), 270, "", 60, bold: true);
            d.EventTimerView = LiveEventDialogKit.Timer(f, 160);
            // The event's first postcard, framed, between the countdown and the button.
            Image(f.Body, "PictureFrame", new Vector2(414, 284), null, LiveEventDialogKit.Gold, new Vector2(0, -40));
            // Has the same centre as the gold frame and is 14 smaller each way, which leaves a
            // border of 7 on every side. It is added after the frame so that it lies on top.
            Image(f.Body, "IVPostcard", new Vector2(400, 270), Resources.Load<Sprite>(PostcardArt.Folder + PostcardArt.Names[0]), Color.White, new Vector2(0, -40));
            d.BtnStart = LiveEventDialogKit.Action(f, "BtnStart", -330, LocalizationUtils.ToText(StringID.liveopsNmPlay), out _);
            return f.Root;
        }
    }
}
