/*
 * Shows the live event's countdown on the menu. SetupCard stores the dates and name, Update calls
 * Refresh about once a second, and Refresh works out phase and time left from the clock.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Animations.Generic;

namespace Kavlo.UI.View
{
    /// <summary>
    /// The main menu's card of the live event: its name, the phase and the time left, ticking once
    /// a second. Its start animation ends by raising <see cref="StartToActionEnded"/>.
    /// </summary>
    public class MainMenuLiveEventCard : Component
    {
        public Node Content;
        public Button SelfButton;
        public Text TVName;
        public Text TVState;
        public Text TVTimer;
        public AnimationGroup StartToActionAnimation;
        /// <summary>
        /// Until SetupCard fills them both are the default date, which Refresh shows as "EVENT
        /// OVER".
        /// </summary>
        public DateTime StartDate, EndDate;
        public bool IsVisible { get; private set; } = true;

        /// <summary>The UTC clock of the countdown (tests set their own).</summary>
        public Func<DateTime> UtcNow = () => DateTime.UtcNow;

        public event Action StartToActionEnded;
        float _tick;

        public void SetVisible(bool visible)
        {
            IsVisible = visible;
            if (Content.Alive()) Content.SetActive(visible);
        }

        public void SetupCard(LiveEventData liveEvent)
        {
            // A null event leaves the earlier name and dates in place; hiding the card is up to
            // SetVisible.
            if (liveEvent == null) return;
            StartDate = liveEvent.StartDate;
            EndDate = liveEvent.EndDate;
            if (TVName.Alive()) TVName.Value = (liveEvent.Name ?? "Live event").ToUpperInvariant();
            Refresh();
        }

        public void TransitToStartEvent()
        {
            // Without a playable animation the event is raised at once, so a listener that
            // continues from it is never left waiting.
            if (!StartToActionAnimation.Alive() || !StartToActionAnimation.IsActiveAndEnabled)
            {
                StartToActionEnded?.Invoke();
                return;
            }
            StartToActionAnimation.Play(this, () => StartToActionEnded?.Invoke());
        }

        protected override void Update()
        {
            _tick += Time.UnscaledDeltaTime;
            if (_tick < 1f) return;
            // The remainder past one second is dropped. The countdown does not drift, because
            // Refresh subtracts from the clock instead of counting ticks.
            _tick = 0f;
            Refresh();
        }

        void Refresh()
        {
            var now = UtcNow();
            bool before = now < StartDate;
            var left = (before ? StartDate : EndDate) - now;
            if (TVState.Alive()) TVState.Value = before ? "STARTS IN" : now <= EndDate ? "ENDS IN" : "EVENT OVER";
            // At exactly EndDate the state is still "ENDS IN" while the timer is already empty.
            // The cap keeps a very distant date within int range before the cast.
            if (TVTimer.Alive()) TVTimer.Value = left.Ticks > 0 ? Quillbrook.LiveOps.Data.Mappers.ViewDataMapper.MapLiveEventTimeToString((int)Math.Min(int.MaxValue, left.TotalSeconds)) : "";
        }
    }
}
