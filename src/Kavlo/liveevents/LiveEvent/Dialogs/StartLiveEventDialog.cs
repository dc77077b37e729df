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
    /// <summary>The event has started: its name and the time until it ends. The opener acts on its dismissal.</summary>
    [DialogPrefab(Path)]
    public class StartLiveEventDialog : AbstractDialog
    {
        public const string Path = "Dialogs/StartLiveEventDialog";

        public Button BtnStart;
        public Text TVNameEvent;
        public EventTimerView EventTimerView;
        public AnimationGroup EnterAnimation, ExitAnimation;
        public ILiveEventViewModel ViewModel;
        public CompositeDisposable Disposables;
        public TaskHandle TimerTask;
        public Func<DateTime> UtcNow = () => DateTime.UtcNow;

        public static StartLiveEventDialog Show()
        {
            LiveEventDialogKit.EnsureRegistered();
            return DialogManager.CreateDialog<StartLiveEventDialog>();
        }

        protected override void Awake()
        {
            base.Awake();
            ViewModel = VeskApplication.GetViewModel<LiveEventViewModel>(this);
            ViewModel?.LoadLiveEvent();
        }

        protected override void OnCreate()
        {
            if (BtnStart.Alive()) BtnStart.OnClick.AddListener(Close);
            if (ViewModel != null) Disposables = new CompositeDisposable(ViewModel.GetLiveEventDataState().Subscribe(OnEvent));
        }

        void OnEvent(LiveEventData data)
        {
            if (data == null) return;
            if (TVNameEvent.Alive()) TVNameEvent.Value = data.Name ?? "";
            if (TimerTask != null && TimerTask.IsRunning) StopTask(TimerTask);
            TimerTask = StartTask(EventCountdown.Run(EventTimerView, EventCountdown.SecondsUntil(data.EndDate, UtcNow())));
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            Disposables?.Dispose();
            Disposables = null;
            if (ViewModel != null) VeskApplication.ReleaseViewModel<LiveEventViewModel>(this);
            ViewModel = null;
        }

        public override void PlayAnimIn(Action animEndCallback) { MainInAnimator = EnterAnimation; MainOutAnimator = ExitAnimation; base.PlayAnimIn(animEndCallback); }
        public override void PlayAnimOut(Action animEndCallback) { MainInAnimator = EnterAnimation; MainOutAnimator = ExitAnimation; base.PlayAnimOut(animEndCallback); }

        internal static Node BuildTemplate()
        {
            var f = CoinDialogKit.Frame<StartLiveEventDialog>("StartLiveEventDialog", new Vector2(900, 860), LocalizationUtils.ToText(StringID.liveopsNmEventStart).ToUpperInvariant());
            var d = f.Root.GetComponent<StartLiveEventDialog>();
            d.EnterAnimation = f.Enter; d.ExitAnimation = f.Exit;
            f.Close.Node.SetActive(false);
            d.TVNameEvent = LiveEventDialogKit.Text(f, "TVNameEvent", new Vector2(780, 100), 190, "", 60, bold: true);
            d.EventTimerView = LiveEventDialogKit.Timer(f, 60);
            d.BtnStart = LiveEventDialogKit.Action(f, "BtnStart", -270, LocalizationUtils.ToText(StringID.liveopsNmPlay), out _);
            return f.Root;
        }
    }
}
