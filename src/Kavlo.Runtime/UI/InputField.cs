/*
 * Turns key presses into an edited string, with the EventSystem's selection deciding when the
 * field listens. Being selected sets the focus flag and remembers the text; from then on Update
 * polls the keyboard each frame, edits the value and raises the events, until Enter, Escape, a
 * lost selection or disabling ends the edit. Text set from code goes through Set instead, which
 * applies the length limit but not the content type. Both routes redraw through Refresh, which
 * pushes value, mask and caret to the text component. Shadow and Outline, at the end, only carry
 * effect settings.
 */
using System.Text;

namespace Kavlo.Runtime.UI
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Password }

    /// <summary>
    /// Single-line text entry: selected by a press, takes typed text and backspace while selected,
    /// ends on Enter (or losing the selection) with OnEndEdit; Escape restores the text it began with.
    /// </summary>
    public class InputField : Selectable, ISelectHandler, IDeselectHandler
    {
        string _value = "";
        string _atFocus = "";
        bool _focused;
        readonly StringBuilder _sb = new StringBuilder();

        public Text TextComponent;
        public Graphic Placeholder;
        /// <summary>
        /// Counted in UTF-16 units; zero or less means no limit.
        /// </summary>
        public int CharacterLimit;
        public ContentType ContentType = ContentType.Standard;
        public char AsteriskChar = '*';
        public bool ShowCaret = true;
        public UIEvent<string> OnValueChanged { get; } = new UIEvent<string>();
        public UIEvent<string> OnEndEdit { get; } = new UIEvent<string>();
        public UIEvent<string> OnSubmit { get; } = new UIEvent<string>();

        public bool IsFocused => _focused;

        public string Value
        {
            get => _value;
            set => Set(value, notify: true);
        }

        public void SetTextWithoutNotify(string s) => Set(s, notify: false);

        void Set(string s, bool notify)
        {
            s ??= "";
            if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s.Substring(0, CharacterLimit);
            // Equal text raises no event, which also stops a listener that writes the same value
            // back from looping.
            if (s == _value) { Refresh(); return; }
            _value = s;
            Refresh();
            if (notify) OnValueChanged.Invoke(s);
        }

        protected override void OnEnable() { base.OnEnable(); Refresh(); }
        /// <summary>
        /// The edit ends before the base class shuts down, so listeners still get OnEndEdit with
        /// the text typed so far.
        /// </summary>
        protected override void OnDisable() { if (_focused) Deactivate(submit: false); base.OnDisable(); }

        public void ActivateInputField() => EventSystem.SetSelected(Node);
        public void DeactivateInputField() { if (_focused) EventSystem.SetSelected(null); }

        public void OnSelect(PointerEventData e)
        {
            // A field that is not interactable can be selected but never gains focus, so Update
            // ignores the keyboard for it.
            if (!IsInteractable()) return;
            _focused = true;
            _atFocus = _value;
            Refresh();
        }

        public void OnDeselect(PointerEventData e) { if (_focused) Deactivate(submit: false); }

        void Deactivate(bool submit)
        {
            _focused = false;
            Refresh();
            if (submit) OnSubmit.Invoke(_value);
            OnEndEdit.Invoke(_value);
        }

        protected override void Update()
        {
            if (!_focused) return;
            // Catches what OnDeselect does not report: the field turned non-interactable, or the
            // selection moved on while the focus flag stayed set.
            if (!IsInteractable() || EventSystem.CurrentSelected != Node) { Deactivate(submit: false); return; }
            if (Input.GetKeyDown(Key.Escape))
            {
                // The focus flag is still set when the selection is cleared, so OnDeselect, or
                // else the next Update, runs Deactivate and raises OnEndEdit with the restored
                // text.
                Set(_atFocus, notify: true);
                EventSystem.SetSelected(null);
                return;
            }
            var typed = Input.TextTyped;
            bool changed = false;
            if (typed.Length > 0)
            {
                // Each character is judged against the text built so far, including those accepted
                // earlier in the same frame: typing "1.2.3" into an empty decimal field gives
                // "1.23".
                _sb.Clear().Append(_value);
                for (int i = 0; i < typed.Length; i++)
                {
                    char c = typed[i];
                    if (c == '\n' || c == '\r') continue;
                    if (char.IsControl(c) || !Accepts(c, _sb)) continue;
                    if (CharacterLimit > 0 && _sb.Length >= CharacterLimit) break;
                    _sb.Append(c);
                }
                // The loop only appends, so a different length is enough to show a change.
                if (_sb.Length != _value.Length) { _value = _sb.ToString(); changed = true; }
            }
            if (Input.GetKeyDown(Key.Backspace) && _value.Length > 0)
            {
                // A character outside the basic plane takes two chars; removing just the low
                // surrogate would leave half of it behind.
                int cut = _value.Length >= 2 && char.IsLowSurrogate(_value[^1]) ? 2 : 1;
                _value = _value.Substring(0, _value.Length - cut);
                changed = true;
            }
            // Typing and backspace in one frame give a single event with the final text. Without a
            // change the redraw is still needed to make the caret blink.
            if (changed) { Refresh(); OnValueChanged.Invoke(_value); }
            else if (ShowCaret) Refresh();
            if (Input.GetKeyDown(Key.Enter))
            {
                // Cleared before the selection is, so that OnDeselect finds no focus and OnEndEdit
                // is raised once, after OnSubmit.
                _focused = false;
                EventSystem.SetSelected(null);
                Refresh();
                OnSubmit.Invoke(_value);
                OnEndEdit.Invoke(_value);
            }
        }

        bool Accepts(char c, StringBuilder sofar)
        {
            switch (ContentType)
            {
                case ContentType.IntegerNumber: return char.IsDigit(c) || (c == '-' && sofar.Length == 0);
                case ContentType.DecimalNumber: return char.IsDigit(c) || (c == '-' && sofar.Length == 0) || (c == '.' && sofar.ToString().IndexOf('.') < 0);
                case ContentType.Alphanumeric: return char.IsLetterOrDigit(c);
                default: return true;
            }
        }

        void Refresh()
        {
            if (Placeholder.Alive())
            {
                bool show = _value.Length == 0;
                if (Placeholder.Enabled != show) Placeholder.Enabled = show;
            }
            if (!TextComponent.Alive()) return;
            var shown = ContentType == ContentType.Password ? new string(AsteriskChar, _value.Length) : _value;
            // The caret blinks at about 1 Hz of real time.
            if (_focused && ShowCaret && (int)(Time.RealtimeSinceStartup * 2f) % 2 == 0) shown += "|";
            // Typed markup has to appear as the characters entered, not be read as formatting.
            TextComponent.SupportRichText = false;
            TextComponent.Value = shown;
        }
    }

    /// <summary>Draws the graphic again offset behind itself in the effect colour.</summary>
    public class Shadow : Component
    {
        public Color EffectColor = new Color(0, 0, 0, 0.5f);
        public System.Numerics.Vector2 EffectDistance = new System.Numerics.Vector2(1, -1);
        public bool UseGraphicAlpha = true;
    }

    /// <summary>Draws the graphic four times around itself in the effect colour.</summary>
    public sealed class Outline : Shadow { }
}
