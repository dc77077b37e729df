using Kavlo.Runtime;

namespace Kavlo.Core.Environment
{
    /// <summary>
    /// An on/off setting made of a default and the player's choice: the choice wins when there is
    /// one, else the default applies (and follows later changes of the default). Nothing is put
    /// into effect before <see cref="Initialize"/>.
    /// </summary>
    public abstract class OnOffModeManager<TMode> where TMode : struct, Enum
    {
        // Every mode enumeration reads None 0, Enabled 1, Disabled 2.
        static readonly TMode None = Mode(0), Enabled = Mode(1), Disabled = Mode(2);
        static TMode Mode(byte value) => (TMode)Enum.ToObject(typeof(TMode), value);
        static bool Is(TMode a, TMode b) => EqualityComparer<TMode>.Default.Equals(a, b);

        readonly string _defaultKey;
        readonly string _preferredKey;

        private protected OnOffModeManager(string defaultKey, string preferredKey)
        {
            _defaultKey = defaultKey;
            _preferredKey = preferredKey;
        }

        public bool IsInitialized { get; private set; }
        public TMode ActiveMode { get; private set; } = None;
        public bool IsActiveDefaultMode { get; private set; }

        public TMode DefaultMode
        {
            get => StoredMode.ReadDefaultOffUnlessOn(_defaultKey) ? Enabled : Disabled;
            set => PlayerPrefs.SetInt(_defaultKey, Is(value, Disabled) ? 0 : 1);
        }

        public TMode PreferredMode
        {
            get => StoredMode.ReadChoice(_preferredKey) switch { null => None, true => Enabled, false => Disabled };
            set { if (!Is(value, None)) StoredMode.WriteChoice(_preferredKey, Is(value, Enabled)); }
        }

        public void Initialize()
        {
            IsInitialized = true;
            Invalidate();
        }

        public void SetMode(TMode mode)
        {
            PreferredMode = mode;
            if (IsInitialized) Invalidate();
        }

        public void SetDefaultMode(TMode mode)
        {
            DefaultMode = mode;
            if (IsInitialized && IsActiveDefaultMode) Invalidate();
        }

        public void Invalidate()
        {
            var mode = PreferredMode;
            IsActiveDefaultMode = false;
            if (Is(mode, None)) { mode = DefaultMode; IsActiveDefaultMode = true; }
            ActiveMode = mode;
            Apply(mode);
        }

        /// <summary>Puts the active mode into effect.</summary>
        protected abstract void Apply(TMode mode);
    }
}
