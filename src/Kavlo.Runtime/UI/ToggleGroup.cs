/*
 * Keeps one toggle on among those that joined through Toggle.Group. A toggle calls NotifyToggleOn
 * when it turns on, and asks IsOnlyOn before it turns off.
 */
namespace Kavlo.Runtime.UI
{
    public sealed class ToggleGroup : Component
    {
        readonly List<Toggle> _toggles = new List<Toggle>();
        public bool AllowSwitchOff;

        public IReadOnlyList<Toggle> Toggles => _toggles;
        internal void Register(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
        internal void Unregister(Toggle t) => _toggles.Remove(t);

        /// <summary>
        /// True when t is on and no other member is; Toggle uses it to refuse switching off the
        /// last one.
        /// </summary>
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
                // Members already off are skipped, so they raise no event.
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
            // Forcing bypasses the check in Toggle, so this works even when AllowSwitchOff is
            // false.
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) { if (notify) _toggles[i].ForceOff(); else _toggles[i].ForceOffQuiet(); }
        }
    }
}
