/*
 * Turns pointer presses and the interactable flag into a tint on one graphic. Pointer down and up,
 * enabling, disabling and the setters change the state and then call RefreshVisual, which picks
 * one of three colours and writes it to the target. The colours and multiplier are plain fields,
 * so a change to them shows at the next refresh.
 */
namespace Kavlo.Runtime.UI
{
    /// <summary>Base of interactive controls: the interactable flag (with canvas groups) and a colour tint of the target graphic.</summary>
    public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
    {
        bool _interactable = true;
        bool _pressed;
        Graphic _target;

        public Color NormalColor = Color.White;
        public Color PressedColor = new Color(0.78f, 0.78f, 0.78f, 1f);
        public Color DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f);
        public float ColorMultiplier = 1f;

        /// <summary>The graphic tinted by the state; the node's own graphic when not set.</summary>
        public Graphic TargetGraphic
        {
            // Looks the graphic up again once the cached one is no longer alive.
            get => _target.Alive() ? _target : (_target = Node?.GetComponent<Graphic>());
            // The old target goes back to white, or it would keep the tint of the last state.
            set { if (_target.Alive()) _target.Tint = Color.White; _target = value; RefreshVisual(); }
        }

        public bool Interactable
        {
            get => _interactable;
            // Disabling drops a held press, so enabling again shows the normal colour.
            set { if (_interactable != value) { _interactable = value; if (!value) _pressed = false; RefreshVisual(); } }
        }

        public bool IsPressed => _pressed;

        /// <summary>Interactable, and no canvas group above forbids it.</summary>
        public bool IsInteractable() => _interactable && Node != null && CanvasGroup.InteractableAt(Node);

        protected override void OnEnable() => RefreshVisual();
        protected override void OnDisable() { _pressed = false; RefreshVisual(); }

        internal void RefreshVisual()
        {
            var g = TargetGraphic;
            if (!g.Alive()) return;
            var c = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : NormalColor;
            g.Tint = new Color(c.R * ColorMultiplier, c.G * ColorMultiplier, c.B * ColorMultiplier, c.A * ColorMultiplier);
        }

        public virtual void OnPointerDown(PointerEventData e)
        {
            if (!IsInteractable()) return;
            _pressed = true;
            RefreshVisual();
        }

        public virtual void OnPointerUp(PointerEventData e)
        {
            // Not gated by IsInteractable, so a press still ends when the control was disabled
            // meanwhile.
            _pressed = false;
            RefreshVisual();
        }
    }
}
