using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.Environment.Eco;
using Kavlo.Core.Environment.Styles;
using Kavlo.Core.Environment.Vibro;
using Vesk.Flow;
using Vesk.Flow.Generic;

namespace Kavlo.UI.Showcase
{
    /// <summary>An environment with styles only, for screens shown without the whole application (the widget showcase, tests).</summary>
    public sealed class StylesOnlyEnvironment : IEnvironment
    {
        /// <summary>
        /// Public, so a screen's host can also work on the manager directly; the environment keeps
        /// no copy of the current styles.
        /// </summary>
        public readonly StyleManager Styles;
        /// <summary>
        /// Nothing in this class publishes to these four sources. They are real objects so that a
        /// screen can subscribe without meeting null.
        /// </summary>
        readonly EventsSource<EcoMode> _eco = new();
        readonly EventsSource<VibroMode> _vibro = new();
        readonly EventsSource<SoundsMode> _sounds = new();
        readonly EventsSource<MusicMode> _music = new();

        /// <summary>
        /// A manager passed in is shared with the caller, whose changes then show through this
        /// environment; without one a new manager is made.
        /// </summary>
        public StylesOnlyEnvironment(StyleManager styles = null) { Styles = styles ?? new StyleManager(); }

        public void Initialize() { }
        public IDataSource<EcoMode> OnEcoModeChangedEvent() => _eco;
        public IDataSource<VibroMode> OnVibroModeChangedEvent() => _vibro;
        public IDataSource<SoundsMode> OnSoundsModeChangedEvent() => _sounds;
        public IDataSource<MusicMode> OnMusicModeChangedEvent() => _music;
        public IDataSource<ApplicationStyle> OnApplicationStyleChangedEvent() => Styles.GetOnApplicationStyleChangedEvent();
        public IDataSource<DicesStyle> OnDicesStyleChangedEvent() => Styles.GetOnDicesStyleChangedEvent();
        public DicesStyle GetActiveDicesStyle() => Styles.GetCurrentDicesStyle();
        public ApplicationStyle GetActiveApplicationStyle() => Styles.GetCurrentApplicationStyle();
        /// <summary>
        /// No audio or vibration here: code that asks for either manager gets null and has to allow
        /// for it.
        /// </summary>
        public IAudioManager GetAudioManager() => null;
        public IVibroManager GetVibroManager() => null;
        /// <summary>
        /// The zero value of each enum, whatever was passed to the matching setter.
        /// </summary>
        public EcoMode GetActiveEcoMode() => default;
        public SoundsMode GetActiveSoundsMode() => default;
        public MusicMode GetActiveMusicMode() => default;
        public VibroMode GetActiveVibroMode() => default;
        public void SetDicesStyle(string styleId) => Styles.SetDicesStyle(styleId);
        public void SetApplicationStyle(string styleId) => Styles.SetApplicatinoStyle(styleId);
        /// <summary>
        /// Ignored, so a toggle pressed on a screen neither changes the mode read back nor raises
        /// an event.
        /// </summary>
        public void SetEcoMode(bool enabled) { }
        public void SetMusicMode(bool enabled) { }
        public void SetSoundsMode(bool enabled) { }
        public void SetVibroMode(bool enabled) { }
        public void SetDefaultDicesStyle(string styleId) => Styles.SetDefaultDicesStyle(styleId);
        public void SetDefaultApplicationStyle(string styleId) => Styles.SetDefaultApplicationStyle(styleId);
        public void SetDefaultEcoMode(bool enabled) { }
        public void SetDefaultMusicMode(bool enabled) { }
        public void SetDefaultSoundsMode(bool enabled) { }
        public void SetDefaultVibroMode(bool enabled) { }
    }
}
