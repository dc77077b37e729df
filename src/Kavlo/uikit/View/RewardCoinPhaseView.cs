/*
 * Shows one rung with its level, its reward and a node for its state. BindView writes the texts
 * and passes the state to SetState, which stores it, switches the nodes and repaints through
 * Invalidate. A style change replaces the two colours and ends in the same Invalidate, so binding
 * and styling may happen in either order.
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
    /// <summary>One rung of the rewarded-coins ladder.</summary>
    public class RewardCoinPhaseView : EnvironmentView
    {
        public enum StatusState { Locked = 0, Active = 1, Completed = 2 }

        public Text TVValue;
        public Text TVLevel;
        public Node StateLocked;
        public Node StateActive;
        public Node StateCompleted;
        public Color ColorActive;
        public Color ColorDisabled;
        public StatusState Status;
        public List<Graphic> Content = new List<Graphic>();

        public int RewardValue { get; private set; }
        public bool IsActive => Status == StatusState.Active;
        public bool IsDone => Status == StatusState.Completed;
        public bool IsLocked => Status == StatusState.Locked;

        public void BindView(int level, int reward, StatusState newState)
        {
            TVLevel.Value = WidgetText.Num(level);
            RewardValue = reward;
            TVValue.Value = WidgetText.Num(reward);
            SetState(newState);
        }

        public void SetState(StatusState state)
        {
            Status = state;
            // The three tests exclude each other, so at most one state node is visible.
            WidgetText.Show(StateActive, state == StatusState.Active);
            WidgetText.Show(StateCompleted, state == StatusState.Completed);
            WidgetText.Show(StateLocked, state == StatusState.Locked);
            Invalidate();
        }

        /// <summary>
        /// Locked and Completed share the disabled colour; only their nodes tell them apart. Call
        /// this after writing Status or a colour directly, since plain fields do not repaint.
        /// </summary>
        public void Invalidate() => WidgetText.Paint(Content, Status == StatusState.Active ? ColorActive : ColorDisabled);

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            // A style without a coins shop section leaves the current colours in place.
            if (s.CoinsShop == null) return;
            ColorActive = s.CoinsShop.RewardCoinPhaseActive;
            ColorDisabled = s.CoinsShop.RewardCoinPhaseDisabled;
            Invalidate();
        }
    }
}
