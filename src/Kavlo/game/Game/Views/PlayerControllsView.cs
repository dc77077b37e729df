/*
 * Drives one player's controls along two independent paths: SetVisible plays the enter or exit
 * animation, while SetPlayable stores a flag that Invalidate pushes to the buttons and the dice.
 */
using Kavlo.Runtime;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>One player's buttons and dice, shown and hidden together.</summary>
    public class PlayerControllsView : Component
    {
        public GameControllsView GameControlls;
        public DicesCombinationView DicesCombination;
        public bool Playable;
        public Node Content;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public bool IsVisible;

        /// <summary>
        /// Read from the content so that the first SetVisible is compared with the real state; a
        /// missing Content counts as hidden.
        /// </summary>
        protected override void Awake() => IsVisible = Content.Alive() && Content.ActiveSelf;

        public void SetVisible(bool visible)
        {
            // A repeated request stops here, so a running animation isn't started again.
            if (IsVisible == visible) return;
            IsVisible = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }

        public void SetPlayable(bool playable)
        {
            Playable = playable;
            Invalidate();
        }

        public void Invalidate()
        {
            if (GameControlls.Alive()) GameControlls.SetPlayable(Playable);
            if (DicesCombination.Alive())
            {
                // Set before Invalidate, so that the dice refresh with the new flag.
                DicesCombination.Playable = Playable;
                DicesCombination.Invalidate();
            }
        }
    }
}
