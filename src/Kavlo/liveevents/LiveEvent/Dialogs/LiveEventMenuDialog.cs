using Kavlo.Presentation.LiveEvent;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Quillbrook.LiveOps.Presentation.Model;
using Quillbrook.LiveOps.UI.View;
using Vesk;
using Vesk.Animations.Generic;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;

namespace Kavlo.UI.LiveEvent
{
    /// <summary>
    /// What the dialogs the main menu opens about the event share: they load the event through the shared
    /// view model (the event screen is not open), react to each new value, and give the view model back.
    /// </summary>
    public abstract class LiveEventMenuDialog : FramedDialog
    {
        public ILiveEventViewModel ViewModel;
        public CompositeDisposable Disposables;
        public TaskHandle TimerTask;
        public Func<DateTime> UtcNow = GameContext.CurrentUtcNow;

        protected override void Awake()
        {
            base.Awake();
            ViewModel = GameContext.Current.ViewModels.Get<LiveEventViewModel>(this);
            ViewModel?.LoadLiveEvent();
        }

        protected override void OnCreate()
        {
            BindButtons();
            if (ViewModel != null) Disposables = new CompositeDisposable(ViewModel.GetLiveEventDataState().Subscribe(e => { if (e != null) OnEvent(e); }));
        }

        protected abstract void BindButtons();

        /// <summary>A loaded event (never null).</summary>
        protected abstract void OnEvent(LiveEventData data);

        /// <summary>Counts down to the given time in the timer view, replacing a running countdown.</summary>
        protected void RestartCountdown(EventTimerView timer, DateTime until)
        {
            if (TimerTask != null && TimerTask.IsRunning) StopTask(TimerTask);
            TimerTask = StartTask(EventCountdown.Run(timer, EventCountdown.SecondsUntil(until, UtcNow())));
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();
            GameContext.Current?.ViewModels.EndHold<LiveEventViewModel>(this, ViewModel, ref Disposables);
            ViewModel = null;
        }
    }
}
