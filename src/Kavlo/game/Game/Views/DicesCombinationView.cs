/*
 * Drives a row of dice from a Combination, whose Dices and Locked lists are read by the same index
 * as the Dices array. SetCombination places the faces at once, while RollTo turns the unlocked
 * dice and adds sound and vibration. Playable and the two style colours are stored here and pushed
 * to the graphics and dice by Invalidate and InvalidateStyle. Taps on a die come back through
 * OnDiceClick and leave as OnClick with the die's index.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>A player's row of five dice: shows, rolls and holds them, with the roll's sound and tap.</summary>
    public class DicesCombinationView : EnvironmentView
    {
        public DiceView[] Dices = Array.Empty<DiceView>();
        public Graphic[] Content;
        public bool Playable;
        public bool HasStyleParams;
        public Color NonPlayableColor;
        public Color PlayableColor;
        public bool IsVisible;
        [NonSerialized] public Action<DicesCombinationView, DiceView, int> OnClick;

        protected override void Start()
        {
            foreach (var d in Dices) if (d.Alive()) d.OnClickListener = OnDiceClick;
        }

        void OnDiceClick(DiceView die)
        {
            int index = Array.IndexOf(Dices, die);
            // A die missing from the array is reported with an index one past the end, so
            // listeners must check the range before indexing with it.
            if (index < 0) index = Dices.Length;
            OnClick?.Invoke(this, die, index);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (Content == null || style == null) return;
            NonPlayableColor = style.NonPlayableGameControlls?.ContentColor ?? NonPlayableColor;
            PlayableColor = style.PlayableGameControlls?.ContentColor ?? PlayableColor;
            // Until a style has supplied the colours, InvalidateStyle does nothing, so the
            // graphics keep the colours they came with.
            HasStyleParams = true;
            InvalidateStyle();
        }

        public void InvalidateStyle()
        {
            if (Content == null || !HasStyleParams) return;
            // The tint replaces the colour but keeps each graphic's own alpha, so faded parts stay
            // faded.
            foreach (var g in Content) if (g.Alive()) g.Color = (Playable ? PlayableColor : NonPlayableColor).WithAlpha(g.Color.A);
        }

        public void SetPlayable(bool playable)
        {
            Playable = playable;
            Invalidate();
        }

        public void Invalidate()
        {
            InvalidateStyle();
            foreach (var d in Dices)
            {
                if (!d.Alive()) continue;
                d.Playable = Playable;
                d.Invalidate();
            }
        }

        public void SetVisible(bool visible)
        {
            // A repeated call with the same value never reaches the dice.
            if (IsVisible == visible) return;
            IsVisible = visible;
            foreach (var d in Dices) if (d.Alive()) d.SetVisible(visible);
        }

        public void Clear()
        {
            // The flag is reset along with the dice, so that the next SetVisible(true) isn't
            // dropped as a repeat.
            IsVisible = false;
            foreach (var d in Dices) if (d.Alive()) d.Clear();
        }

        public void SetStyle(DicesStyle style)
        {
            foreach (var d in Dices) if (d.Alive()) d.SetStyle(style);
        }

        public void SetCombination(Combination combination)
        {
            // An invalid combination leaves the row as it is, whereas RollTo hides the row for
            // one.
            if (combination == null || !combination.IsValid) return;
            SetVisible(true);
            for (int i = 0; i < Dices.Length && i < 5; i++)
            {
                Dices[i].SetFrozen(combination.Locked[i]);
                Dices[i].SetSide(combination.Dices[i]);
            }
        }

        public void RollTo(Combination combination, float duration)
        {
            if (combination == null || !combination.IsValid) { SetVisible(false); return; }
            SetVisible(true);
            // Counts the dice that turn, to pick the sound: with four of five locked it ends at 1
            // and the "few" sound plays, with three locked it is 2 and the "many" sound plays.
            int free = 0;
            for (int i = 0; i < Dices.Length && i < 5; i++)
            {
                var d = Dices[i];
                d.SetFrozen(combination.Locked[i]);
                if (combination.Locked[i]) d.SetSide(combination.Dices[i]);
                else
                {
                    free++;
                    d.Side = combination.Dices[i];
                    d.Rotate(combination.Dices[i], duration);
                }
            }
            PlayRollSfx(free > 1);
            PlayVibro();
        }

        public void SetFrozen(Combination combination)
        {
            // Needs the Locked list alone, not a valid combination, and stops at the shorter of
            // the two lengths.
            if (combination?.Locked == null) return;
            for (int i = 0; i < Dices.Length && i < combination.Locked.Count; i++) Dices[i].SetFrozen(combination.Locked[i]);
        }

        public void PlayRollSfx(bool many)
        {
            var audio = Environment?.GetAudioManager();
            if (audio == null) return;
            if (many) audio.PlayRollMany(); else audio.PlayRollFew();
        }

        public void PlayVibro() => Environment?.GetVibroManager()?.PlayMediumFeedback();
    }
}
