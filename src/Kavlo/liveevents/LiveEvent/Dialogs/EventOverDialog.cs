/*
 * Tells the player that the event's time is up and reports the finish to tracking. The base class
 * loads the event and calls OnEvent with each non-null value, and OnEvent picks the text and the
 * popup type by whether the event was completed. BuildTemplate leaves the description empty
 * because the wording depends on that data. OK is the only visible way out, since the frame's
 * close button is hidden.
 */
using System.Numerics;
using Kavlo.Presentation.LiveEvent;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.RewardedCoins;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>The event is over: thanks or see-you-next-time, and the finish logged with the last postcard reached.</summary>
    [DialogPrefab(Path)]
    public class EventOverDialog : LiveEventMenuDialog
    {
        public const string Path = "Dialogs/EventOverDialog";
        public const string NoStage = "x";

        public Button BtnOk;
        public Text TVDescription;

        public static EventOverDialog Show()
        {
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<EventOverDialog>();
        }

        protected override void BindButtons()
        {
            if (BtnOk.Alive()) BtnOk.OnClick.AddListener(Close);
        }

        protected override void OnEvent(LiveEventData data)
        {
            if (TVDescription.Alive())
                TVDescription.Value = LocalizationUtils.ToText(data.IsCompleted ? StringID.liveopsNmStayTuned : StringID.liveopsNmDuringTheEvent);
            ViewModel.TrackLiveEventPopUpOpen(data.IsCompleted ? "g_event_time_over" : "g_event_next_time");
            // With three postcards of which the first two are complete, the second one's ID is
            // sent, as the list's order decides which is last.
            ViewModel.TrackLiveEventFinish("time", StageOf(data));
        }

        /// <summary>The id of the last completed postcard, "x" when none is.</summary>
        public static string StageOf(LiveEventData data) =>
            data?.Postcards?.LastOrDefault(p => p.State == LiveEventPostcardState.Complete)?.ID ?? NoStage;

        internal static Node BuildTemplate()
        {
            var f = CoinDialogKit.Frame<EventOverDialog>("EventOverDialog", new Vector2(900, 860), LocalizationUtils.ToText(StringID.liveopsNmEventTimeIsUp).ToUpperInvariant());
            var d = f.Root.GetComponent<EventOverDialog>();
            d.EnterAnimation = f.Enter; d.ExitAnimation = f.Exit;
            // The frame always comes with a close button, so it is switched off here, and only the
            // animations are taken over from the frame.
            f.Close.Node.SetActive(false);
            d.TVDescription = LiveEventDialogKit.Text(f, "TVDescription", new Vector2(760, 320), 60, "", 40);
            d.BtnOk = LiveEventDialogKit.Action(f, "BtnOk", -270, LocalizationUtils.ToText(StringID.liveopsNmOk), out _);
            return f.Root;
        }
    }
}
