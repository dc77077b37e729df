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
            get => _target.Alive() ? _target : (_target = Node?.GetComponent<Graphic>());
            set { if (_target.Alive()) _target.Tint = Color.White; _target = value; RefreshVisual(); }
        }

        public bool Interactable
        {
            get => _interactable;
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
            _pressed = false;
            RefreshVisual();
        }
    }

    /// <summary>A clickable control; a non-interactable button invokes nothing.</summary>
    public class Button : Selectable, IPointerClickHandler
    {
        public UIEvent OnClick { get; } = new UIEvent();

        public virtual void OnPointerClick(PointerEventData e) => Press();

        /// <summary>Clicks from code, under the same rules as a tap.</summary>
        public void Press()
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return;
            OnClick.Invoke();
        }
    }

    /// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
    public class Toggle : Selectable, IPointerClickHandler
    {
        bool _isOn, _bypass;
        ToggleGroup _group;

        /// <summary>Shown exactly while on (its node is made active or inactive).</summary>
        public Graphic Graphic;
        public UIEvent<bool> OnValueChanged { get; } = new UIEvent<bool>();

        public ToggleGroup Group
        {
            get => _group;
            set
            {
                if (_group == value) return;
                _group?.Unregister(this);
                _group = value;
                if (_group != null)
                {
                    _group.Register(this);
                    if (_isOn) _group.NotifyToggleOn(this);
                }
            }
        }

        public bool IsOn
        {
            get => _isOn;
            set => Set(value, notify: true);
        }

        public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

        void Set(bool value, bool notify)
        {
            if (_isOn == value) { ShowGraphic(); return; }
            if (!value && !_bypass && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && IsActiveAndEnabled) return;
            _isOn = value;
            if (value) _group?.NotifyToggleOn(this, notify);
            ShowGraphic();
            if (notify) OnValueChanged.Invoke(value);
        }

        void ShowGraphic()
        {
            if (Graphic.Alive() && Graphic.Node.ActiveSelf != _isOn) Graphic.Node.SetActive(_isOn);
        }

        protected override void OnEnable() { base.OnEnable(); ShowGraphic(); }

        public virtual void OnPointerClick(PointerEventData e)
        {
            if (!IsActiveAndEnabled || !IsInteractable()) return;
            IsOn = !_isOn;
        }

        protected override void OnDestroy() => _group?.Unregister(this);

        // The group turns others off even where the user may not switch the last one off.
        internal void ForceOff() { _bypass = true; try { IsOn = false; } finally { _bypass = false; } }
        internal void ForceOffQuiet() { _bypass = true; try { SetIsOnWithoutNotify(false); } finally { _bypass = false; } }
    }

    public sealed class ToggleGroup : Component
    {
        readonly List<Toggle> _toggles = new List<Toggle>();
        public bool AllowSwitchOff;

        public IReadOnlyList<Toggle> Toggles => _toggles;
        internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
        internal void Unregister(Toggle t) => _toggles.Remove(t);

        internal bool IsOnlyOn(Toggle t)
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i] != t && _toggles[i].IsOn) return false;
            return t.IsOn;
        }

        public void NotifyToggleOn(Toggle on, bool notify = true)
        {
            for (int i = 0; i < _toggles.Count; i++)
            {
                var t = _toggles[i];
                if (t == on || !t.IsOn) continue;
                if (notify) t.ForceOff(); else t.ForceOffQuiet();
            }
        }

        public bool AnyTogglesOn()
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return true;
            return false;
        }

        public void SetAllTogglesOff(bool notify = true)
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) { if (notify) _toggles[i].ForceOff(); else _toggles[i].ForceOffQuiet(); }
        }
    }
}
