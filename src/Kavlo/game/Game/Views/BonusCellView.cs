/*
 * Shows the upper-section bonus as a number, a fill and one of two looks. BoardView's column calls
 * SetState, SetProgress and SetCurrrentValue with each board state; the three are independent of
 * one another. The fill glides to its new share in a task, and _progressTask holds that task so
 * that a newer value can replace it.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>The upper-section bonus cell: the sum so far as a number and its share of 63 as a fill.</summary>
    public class BonusCellView : EnvironmentView
    {
        public const float ProgressSeconds = 0.45f;

        public enum CellState { Normal = 0, Completed = 1 }

        [Serializable]
        public class StateAnimations
        {
            public AbstractAnimation EnterAnimation;
            public AbstractAnimation ExitAnimation;
        }

        public CellState State;
        public StateAnimations NormalStateAnimations = new StateAnimations();
        public StateAnimations CompletedStateAnimations = new StateAnimations();
        public Image Progress;
        public Text TVCurrentValue;
        public Graphic[] NormalContent;
        public Graphic[] ConfirmedContent;
        [NonSerialized] TaskHandle _progressTask;
        public float CurrentProgress;

        /// <summary>
        /// Completed has its own pair of animations; any other value uses the normal pair.
        /// </summary>
        StateAnimations Of(CellState s) => s == CellState.Completed ? CompletedStateAnimations : NormalStateAnimations;

        /// <summary>
        /// Swaps looks: the new one stops its exit and plays its enter, then the old one stops its
        /// enter and plays its exit. Stopping the opposite animation first keeps a quick change
        /// back from running both at once.
        /// </summary>
        public void SetState(CellState state)
        {
            if (state == State) return;
            var now = Of(state);
            var old = Of(State);
            State = state;
            if (now.ExitAnimation.Alive() && now.ExitAnimation.IsPlaying) now.ExitAnimation.Stop();
            if (now.EnterAnimation.Alive() && !now.EnterAnimation.IsPlaying) now.EnterAnimation.Play();
            if (old.EnterAnimation.Alive() && old.EnterAnimation.IsPlaying) old.EnterAnimation.Stop();
            if (old.ExitAnimation.Alive() && !old.ExitAnimation.IsPlaying) old.ExitAnimation.Play();
        }

        /// <summary>
        /// CurrentProgress is the target, not the fill drawn at this moment, so a repeated target
        /// lets a running glide finish undisturbed.
        /// </summary>
        public void SetProgress(float progress)
        {
            if (progress == CurrentProgress) return;
            CurrentProgress = progress;
            // A cell that is not active in the hierarchy gets its fill at once, without a task.
            if (!Node.ActiveInHierarchy)
            {
                if (Progress.Alive()) Progress.FillAmount = progress;
                return;
            }
            // The old glide must end first, or two tasks would write the same fill in turn.
            StopProgressAnimation();
            _progressTask = StartTask(ProgressTask());
        }

        IEnumerator ProgressTask()
        {
            // Starts from the fill as drawn, so an interrupted glide goes on without a jump. From
            // 0.2 to 0.6, at 0.225 of 0.45 seconds, the fill is 0.4.
            float from = Progress.Alive() ? Progress.FillAmount : 0f;
            float elapsed = 0f;
            while (elapsed < ProgressSeconds)
            {
                if (Progress.Alive()) Progress.FillAmount = float.Lerp(from, CurrentProgress, elapsed / ProgressSeconds);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            // The loop ends once the time is up without drawing the full share, so the exact
            // target is set here.
            if (Progress.Alive()) Progress.FillAmount = CurrentProgress;
        }

        public void StopProgressAnimation()
        {
            if (_progressTask != null) StopTask(_progressTask);
            _progressTask = null;
        }

        public void SetCurrrentValue(int value)
        {
            if (TVCurrentValue.Alive()) TVCurrentValue.Value = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var b = style?.Board;
            if (b == null || NormalContent == null || ConfirmedContent == null) return;
            foreach (var g in NormalContent) if (g.Alive()) g.Color = b.CellNormalColor.WithAlpha(g.Color.A);
            foreach (var g in ConfirmedContent) if (g.Alive()) g.Color = b.CellConfirmedColor.WithAlpha(g.Color.A);
        }
    }
}
