/*
 * Keeps an on/off state, shows it through a graphic's node and coordinates with an optional group.
 * Clicks and both public setters end in Set, which may refuse a change, turns the group's other
 * toggles off, updates the graphic and then raises the event.
 */
namespace Kavlo.Runtime.UI
{
    /// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
    public class Toggle : Selectable, IPointerClickHandler
    {
        /// <summary>
        /// _bypass is true only while the group forces this toggle off, and lifts the refusal in
        /// Set.
        /// </summary>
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
                    // Joining while already on turns the others off, with their events.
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
            // The last toggle on can't be switched off unless the group allows it; an inactive or
            // disabled toggle is not held to this.
            if (!value && !_bypass && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this) && IsActiveAndEnabled) return;
            // Set before the group and listeners are told, so they see the new state. The others'
            // off events come before this one's on event.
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
}
