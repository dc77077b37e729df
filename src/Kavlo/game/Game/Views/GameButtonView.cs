/*
 * Holds a button's two looks, one node each, and the colour sets that paint them. Playable chooses
 * which node is active, and Interactable chooses between InteractableProps and
 * NonInteractableProps and decides whether a tap is passed on to OnClick. The setters store their
 * flag first and then repaint, because the painting methods read the flags. After replacing a
 * colour set from outside, call InvalidatePlayableState to make it show.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>One game button with a playable and a display-only look, coloured by whether it can be tapped.</summary>
    public class GameButtonView : EnvironmentView
    {
        [Serializable]
        public class PlayableStateProperties
        {
            public Color ShadowColor, BackgroundColor, LightTopColor, LightBottomColor, ContentColor;
        }

        [Serializable]
        public class NonPlayableStateProperties
        {
            public Color ContentColor;
        }

        public Node StatePlayable;
        public Node StateNonPlayable;
        public PlayableStateProperties InteractableProps = new PlayableStateProperties();
        public PlayableStateProperties NonInteractableProps = new PlayableStateProperties();
        public NonPlayableStateProperties NonPlayableProps = new NonPlayableStateProperties();
        public Graphic[] NonPlayableContent;
        public Graphic[] PlayableContent;
        public Graphic Shadow, Background, LightTop, LightBottom;
        public Button SelfButton;
        public bool Playable = true;
        public bool Interactable = true;
        [NonSerialized] public Action<GameButtonView> OnClick;

        protected override void Start()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(OnSelfClick);
        }

        void OnSelfClick()
        {
            // The flag is checked here as well as on the Button, so a click event that still
            // arrives is dropped while the button is off.
            if (Interactable) OnClick?.Invoke(this);
        }

        public void SetPlayable(bool playable)
        {
            Playable = playable;
            // Must come after Playable is stored, since the colouring depends on it.
            InvalidateNonPlayableState();
            if (StatePlayable.Alive()) StatePlayable.SetActive(playable);
            if (StateNonPlayable.Alive()) StateNonPlayable.SetActive(!playable);
        }

        public void SetInteractable(bool interactable)
        {
            Interactable = interactable;
            // The button itself says so too, so that what reads the screen knows it can't be used now.
            if (SelfButton.Alive()) SelfButton.Interactable = interactable;
            ApplyPlayableStateProperties(interactable ? InteractableProps : NonInteractableProps);
        }

        public void InvalidateNonPlayableState()
        {
            // The order matters for a graphic listed in both arrays: it first takes the
            // non-playable colour, then the playable one replaces it if the button is playable.
            SetColor(NonPlayableProps.ContentColor, NonPlayableContent);
            // Both looks may share their graphics: a playable button keeps the colouring of its state.
            if (Playable) SetColor((Interactable ? InteractableProps : NonInteractableProps)?.ContentColor ?? NonPlayableProps.ContentColor, PlayableContent);
        }

        public void InvalidatePlayableState() => ApplyPlayableStateProperties(Interactable ? InteractableProps : NonInteractableProps);

        public void ApplyPlayableStateProperties(PlayableStateProperties props)
        {
            // With no colour set the graphics keep what they have.
            if (props == null) return;
            if (Shadow.Alive()) Shadow.Color = props.ShadowColor;
            if (Background.Alive()) Background.Color = props.BackgroundColor;
            if (LightTop.Alive()) LightTop.Color = props.LightTopColor;
            if (LightBottom.Alive()) LightBottom.Color = props.LightBottomColor;
            SetColor(props.ContentColor, PlayableContent);
        }

        public static void SetColor(Color color, Graphic[] graphics)
        {
            if (graphics == null) return;
            foreach (var g in graphics) if (g.Alive()) g.Color = color;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            // Takes just the display-only content colour from the style; the colour sets of the
            // playable look are left as they are.
            if (style?.NonPlayableGameControlls == null) return;
            NonPlayableProps.ContentColor = style.NonPlayableGameControlls.ContentColor;
            InvalidateNonPlayableState();
        }
    }
}
