using Kavlo.UI;
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Animations.Generic;

namespace Quillbrook.LiveOps.UI.View
{
    /// <summary>
    /// The main menu's live-event card: one sub-card per phase of the event with its countdown;
    /// when the start arrives while the menu is open, it turns from the pre-start face to the started one.
    /// </summary>
    public partial class LiveEventCardView : Component
    {
        public enum StateEvent { Start = 0, Active = 1, Complete = 2, End = 3 }

        public Button SelfButton;
        public CardStateView PreStartCard, StartCard, CompleteCard, EndCard;
        public Node Content;
        public AnimationQueue StartToActionAnimation;
        public TaskHandle TimerTask;
        public DateTime StartDate, EndDate;
        public StateEvent CurrentState;
        public bool IsVisible { get; private set; } = true;

        /// <summary>The UTC clock of the countdowns (the menu hands over its own).</summary>
        public Func<DateTime> UtcNow = GameContext.CurrentUtcNow;

        public UIEvent OnClick => SelfButton.OnClick;

        CardStateView[] Cards => new[] { PreStartCard, StartCard, CompleteCard, EndCard };

        public void SetVisible(bool visible)
        {
            IsVisible = visible;
            if (Content.Alive()) Content.SetActive(visible);
        }

        public void SetupCard(LiveEventData liveEvent)
        {
            if (liveEvent == null) return;
            StartDate = liveEvent.StartDate;
            EndDate = liveEvent.EndDate;
            var name = (liveEvent.Name ?? "").ToUpperInvariant();
            if (PreStartCard.Alive() && PreStartCard.TVName.Alive()) PreStartCard.TVName.Value = name;
            if (StartCard.Alive() && StartCard.TVName.Alive()) StartCard.TVName.Value = name;
            foreach (var c in Cards) if (c.Alive()) c.SetActive(false);

            CurrentState = StateOf(liveEvent, UtcNow());
            switch (CurrentState)
            {
                case StateEvent.Start: Show(PreStartCard); LaunchTimer(PreStartCard, StartDate); break;
                case StateEvent.Active: Show(StartCard); LaunchTimer(StartCard, EndDate); break;
                case StateEvent.Complete: Show(CompleteCard); LaunchTimer(CompleteCard, EndDate); break;
                default: StopTimer(); Show(EndCard); break;
            }
        }

        /// <summary>Before the start the card counts down to it (or shows the completion); from the start on it shows the running event.</summary>
        public static StateEvent StateOf(LiveEventData liveEvent, DateTime utcNow)
        {
            if (utcNow < liveEvent.StartDate) return liveEvent.IsCompleted ? StateEvent.Complete : StateEvent.Start;
            return StateEvent.Active;
        }

        public void TransitToStartEvent()
        {
            if (StartCard.Alive()) StartCard.SetActive(false);
            Show(PreStartCard);
            PlayStartToAction();
        }

        /// <summary>The middle of the start animation: the pre-start face gives way to the started one.</summary>
        public void ShowStarted()
        {
            if (PreStartCard.Alive()) PreStartCard.SetActive(false);
            Show(StartCard);
            CurrentState = StateEvent.Active;
        }

        void PlayStartToAction()
        {
            if (StartToActionAnimation.Alive()) StartToActionAnimation.Play();
            else ShowStarted();
        }

        static void Show(CardStateView card)
        {
            if (card.Alive()) card.SetActive(true);
        }

        void LaunchTimer(CardStateView card, DateTime date)
        {
            long ticks = (date - UtcNow()).Ticks;
            int seconds = (int)Math.Clamp(ticks / TimeSpan.TicksPerSecond, int.MinValue, int.MaxValue);
            StopTimer();
            TimerTask = StartTask(Countdown(card, seconds));
        }

        void StopTimer()
        {
            if (TimerTask != null) StopTask(TimerTask);
            TimerTask = null;
        }

        IEnumerator Countdown(CardStateView card, int seconds)
        {
            var timer = card.Alive() ? card.TimerView : null;
            // A new countdown shows its label again, even when an earlier one ran out on it.
            if (timer.Alive()) timer.Node.SetActive(true);
            timer?.SetTimeRemains(ViewDataMapper.MapLiveEventTimeToString(seconds));
            while (true)
            {
                yield return new WaitRealtime(1f);
                seconds--;
                if (seconds <= 0) break;
                if (timer.Alive()) timer.SetTimeRemains(ViewDataMapper.MapLiveEventTimeToString(seconds));
            }
            // Time is up: the label goes rather than keep showing its last second.
            if (timer.Alive()) timer.SetTimeRemains("");
            if (card == PreStartCard)
            {
                TimerTask = null;
                PlayStartToAction();
                LaunchTimer(StartCard, EndDate);
            }
        }
    }
}
