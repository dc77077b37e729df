/*
 * Shows one gift day as locked, active or completed, with its reward and day label. BindView
 * stores the values and hands over to SetState, which switches the state nodes and repaints the
 * content. The colours come from the owner, since this view does not follow styles.
 */
using System.Globalization;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Localizations;

namespace Kavlo.UI.View
{
    /// <summary>One day of the daily gift.</summary>
    public class DailyGiftPhase : Component
    {
        public enum PhaseState { Locked = 0, Active = 1, Completed = 2 }

        public Text GiftText;
        public Text DayText;
        public Color ActiveContentColor;
        public Color DisabledContentColor;
        public Node StateCompleted;
        public Node StateActive;
        public Node StateLocked;
        public List<Graphic> Content = new List<Graphic>();
        /// <summary>
        /// Setting the field alone leaves the nodes and colours stale; SetState keeps all three in
        /// step.
        /// </summary>
        public PhaseState State;

        public int GiftValue { get; private set; }
        public int Day { get; private set; }
        public bool IsActive => State == PhaseState.Active;
        public bool IsCompleted => State == PhaseState.Completed;
        public bool IsLocked => State == PhaseState.Locked;

        /// <summary>
        /// Reward first, then day: BindView(50, 3, Active) makes GiftValue 50 and Day 3.
        /// </summary>
        public void BindView(int reward, int day, PhaseState state)
        {
            GiftValue = reward;
            GiftText.Value = WidgetText.Num(reward);
            State = state;
            SetDay(day);
            SetState(state);
        }

        public void SetDay(int day)
        {
            Day = day;
            DayText.Value = WidgetText.Day(day);
        }

        public void SetState(PhaseState state)
        {
            State = state;
            WidgetText.Show(StateActive, state == PhaseState.Active);
            WidgetText.Show(StateLocked, state == PhaseState.Locked);
            WidgetText.Show(StateCompleted, state == PhaseState.Completed);
            // The repaint follows the assignment above because Invalidate picks its colour from
            // State.
            Invalidate();
        }

        /// <summary>
        /// Locked and completed share the disabled colour, so only the nodes distinguish them.
        /// </summary>
        public void Invalidate() => WidgetText.Paint(Content, State == PhaseState.Active ? ActiveContentColor : DisabledContentColor);

        /// <summary>
        /// Either colour can change before or after binding, as each setter repaints straight away.
        /// </summary>
        public void SetActiveContentColor(Color color) { ActiveContentColor = color; Invalidate(); }
        public void SetDisabledContentColor(Color color) { DisabledContentColor = color; Invalidate(); }
    }
}
