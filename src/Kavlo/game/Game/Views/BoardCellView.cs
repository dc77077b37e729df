/*
 * Draws one score box as a set of looks: SetState shows those whose State matches and hides the
 * rest. SetValue writes the same text into all of them, so a change of state needs no new text. A
 * style change likewise recolours hidden looks along with the visible one.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Model;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>One box of one score-sheet column, with a normal, a selected and a booked look.</summary>
    public class BoardCellView : EnvironmentView
    {
        public enum CellState { Normal = 0, Selected = 1, Confirmed = 2 }

        /// <summary>One look of the cell: its text, its backgrounds and the animations that show and hide it.</summary>
        [Serializable]
        public class StateView
        {
            public Text Value;
            public CellState State;
            public Graphic[] Background = Array.Empty<Graphic>();
            public AbstractAnimation EnterAnimation;
            public AbstractAnimation ExitAnimation;
            public bool IsVisible;
            /// <summary>Share of the style colour's opacity the backgrounds take (a soft chip behind the number).</summary>
            public float BackgroundAlpha = 1f;

            public void SetVisible(bool visible)
            {
                // Repeating the current visibility plays no animation. IsVisible must therefore
                // start out matching the screen: a look drawn while the flag is false is not
                // hidden by SetVisible(false).
                if (IsVisible == visible) return;
                IsVisible = visible;
                TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
            }

            public void SetBackgroundColor(Color color)
            {
                if (Background == null || Background.Length == 0) return;
                // Scales the style colour's own opacity: 0.8 with a BackgroundAlpha of 0.25 gives
                // 0.2. It starts from the passed colour, not the current one, so repeated style
                // changes do not fade it further.
                foreach (var g in Background) if (g.Alive()) g.Color = color.WithAlpha(color.A * BackgroundAlpha);
            }
        }

        public Button SelfButton;
        public CombinationVariant CombinationTarget;
        public StateView[] States = Array.Empty<StateView>();
        public bool IsPlayable;
        public CellState State;
        [NonSerialized] public Action<BoardCellView> OnClick;

        protected override void Start()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(OnSelfClick);
        }

        void OnSelfClick()
        {
            // IsPlayable starts false unless set, so taps are dropped until SetPlayable(true) has
            // run, even if the button itself is interactable.
            if (IsPlayable) OnClick?.Invoke(this);
        }

        public void SetState(CellState state)
        {
            State = state;
            foreach (var s in States) s?.SetVisible(s.State == state);
        }

        public void SetValue(string value)
        {
            // For a null look the left side is null, and null == true is false, so it is skipped
            // just like a look without live text.
            foreach (var s in States) if (s?.Value.Alive() == true) s.Value.Value = value;
        }

        public void SetPlayable(bool playable)
        {
            IsPlayable = playable;
            if (SelfButton.Alive()) SelfButton.Interactable = playable;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var b = style?.Board;
            if (b == null) return;
            foreach (var s in States)
            {
                if (s == null) continue;
                switch (s.State)
                {
                    // Normal and confirmed looks use one colour for number and background, so the
                    // number stands out only through a BackgroundAlpha below 1; the selected look
                    // has a separate text colour.
                    case CellState.Normal: s.SetBackgroundColor(b.CellNormalColor); Paint(s.Value, b.CellNormalColor); break;
                    case CellState.Selected: s.SetBackgroundColor(b.CellSelectedColor); Paint(s.Value, b.CellSelectedTextColor); break;
                    default: s.SetBackgroundColor(b.CellConfirmedColor); Paint(s.Value, b.CellConfirmedColor); break;
                }
            }
        }

        static void Paint(Graphic g, Color c) { if (g.Alive()) g.Color = c; }
    }
}
