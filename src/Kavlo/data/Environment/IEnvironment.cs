/*
 * Puts the style, audio, vibration and eco managers behind one interface. TavlorinEnvinroment
 * keeps no settings itself: its getters and setters pass straight to one of the four managers
 * given to its constructor. Initialize starts the eco, audio and vibration managers, in that
 * order. The on/off setters turn a bool into Enabled or Disabled, so None can't be set through
 * them.
 */
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.Environment.Eco;
using Kavlo.Core.Environment.Styles;
using Kavlo.Core.Environment.Vibro;
using Vesk.Flow;

namespace Kavlo.Core.Environment
{
    /// <summary>The device environment: styles, sounds, music, vibration and eco mode behind one interface.</summary>
    public interface IEnvironment
    {
        /// <summary>
        /// Eco mode has no effect until this runs: SetEcoMode and SetDefaultEcoMode called earlier
        /// only store their values, which are then read here.
        /// </summary>
        void Initialize();
        IDataSource<EcoMode> OnEcoModeChangedEvent();
        IDataSource<VibroMode> OnVibroModeChangedEvent();
        IDataSource<SoundsMode> OnSoundsModeChangedEvent();
        IDataSource<MusicMode> OnMusicModeChangedEvent();
        IDataSource<ApplicationStyle> OnApplicationStyleChangedEvent();
        IDataSource<DicesStyle> OnDicesStyleChangedEvent();
        DicesStyle GetActiveDicesStyle();
        ApplicationStyle GetActiveApplicationStyle();
        IAudioManager GetAudioManager();
        IVibroManager GetVibroManager();
        /// <summary>
        /// Gives the mode in effect, whether it came from the player's choice or the default; it is
        /// None before Initialize.
        /// </summary>
        EcoMode GetActiveEcoMode();
        SoundsMode GetActiveSoundsMode();
        MusicMode GetActiveMusicMode();
        VibroMode GetActiveVibroMode();
        void SetDicesStyle(string styleId);
        void SetApplicationStyle(string styleId);
        /// <summary>
        /// Both values count as a player's choice that overrides the default. False means off, not
        /// a return to the default.
        /// </summary>
        void SetEcoMode(bool enabled);
        void SetMusicMode(bool enabled);
        void SetSoundsMode(bool enabled);
        void SetVibroMode(bool enabled);
        void SetDefaultDicesStyle(string styleId);
        void SetDefaultApplicationStyle(string styleId);
        /// <summary>
        /// Sets what applies while the player has made no choice; an existing choice stays in
        /// effect.
        /// </summary>
        void SetDefaultEcoMode(bool enabled);
        void SetDefaultMusicMode(bool enabled);
        void SetDefaultSoundsMode(bool enabled);
        void SetDefaultVibroMode(bool enabled);
    }

    /// <summary>
    /// The four managers are fixed at construction and used without null checks, so each must be
    /// given. They are also exposed by their concrete types, beside the interface's narrower view.
    /// </summary>
    public class TavlorinEnvinroment : IEnvironment
    {
        public StyleManager StyleManager { get; }
        public AudioManager AudioManager { get; }
        public VibroManager VibroManager { get; }
        public EcoManager EcoManager { get; }

        public TavlorinEnvinroment(StyleManager styleManager, AudioManager audioManager, VibroManager vibroManager, EcoManager ecoManager)
        {
            StyleManager = styleManager;
            AudioManager = audioManager;
            VibroManager = vibroManager;
            EcoManager = ecoManager;
        }

        public void Initialize()
        {
            // This applies the eco mode at once, setting the frame rate and vertical sync before
            // the audio and vibration managers start. The style manager gets no call here.
            EcoManager.Initialize();
            AudioManager.Initialize();
            VibroManager.Initialize();
        }

        public IDataSource<EcoMode> OnEcoModeChangedEvent() => throw new NotImplementedException();
        public IDataSource<VibroMode> OnVibroModeChangedEvent() => throw new NotImplementedException();
        public IDataSource<SoundsMode> OnSoundsModeChangedEvent() => throw new NotImplementedException();
        public IDataSource<MusicMode> OnMusicModeChangedEvent() => throw new NotImplementedException();
        /// <summary>
        /// Style changes are published by the style manager itself; its source is passed on as it
        /// is.
        /// </summary>
        public IDataSource<ApplicationStyle> OnApplicationStyleChangedEvent() => StyleManager.GetOnApplicationStyleChangedEvent();
        public IDataSource<DicesStyle> OnDicesStyleChangedEvent() => StyleManager.GetOnDicesStyleChangedEvent();

        public DicesStyle GetActiveDicesStyle() => StyleManager.GetCurrentDicesStyle();
        public ApplicationStyle GetActiveApplicationStyle() => StyleManager.GetCurrentApplicationStyle();
        /// <summary>
        /// Returns the same object as the AudioManager property, typed as the interface.
        /// </summary>
        public IAudioManager GetAudioManager() => AudioManager;
        public IVibroManager GetVibroManager() => VibroManager;
        /// <summary>
        /// Reads the mode last applied rather than the preferences store, so a value written to the
        /// store by other means shows only after the manager's next Invalidate.
        /// </summary>
        public EcoMode GetActiveEcoMode() => EcoManager.ActiveMode;
        public SoundsMode GetActiveSoundsMode() => AudioManager.ActiveSoundsMode;
        public MusicMode GetActiveMusicMode() => AudioManager.ActiveMusicMode;
        public VibroMode GetActiveVibroMode() => VibroManager.ActiveMode;

        public void SetDicesStyle(string styleId) => StyleManager.SetDicesStyle(styleId);
        public void SetApplicationStyle(string styleId) => StyleManager.SetApplicatinoStyle(styleId);
        /// <summary>
        /// False, for example, stores -1 as the player's choice and, once initialized, brings back
        /// 60 fps with a vertical sync count of 1.
        /// </summary>
        public void SetEcoMode(bool enabled) => EcoManager.SetMode(enabled ? EcoMode.Enabled : EcoMode.Disabled);
        public void SetMusicMode(bool enabled) => AudioManager.SetMusicMode(enabled ? MusicMode.Enabled : MusicMode.Disabled);
        public void SetSoundsMode(bool enabled) => AudioManager.SetSoundsMode(enabled ? SoundsMode.Enabled : SoundsMode.Disabled);
        public void SetVibroMode(bool enabled) => VibroManager.SetMode(enabled ? VibroMode.Enabled : VibroMode.Disabled);
        public void SetDefaultDicesStyle(string styleId) => StyleManager.SetDefaultDicesStyle(styleId);
        public void SetDefaultApplicationStyle(string styleId) => StyleManager.SetDefaultApplicationStyle(styleId);
        /// <summary>
        /// The default is stored in every case but applied at once only while it is the active
        /// source. If the player has switched eco on, passing false here leaves it on.
        /// </summary>
        public void SetDefaultEcoMode(bool enabled) => EcoManager.SetDefaultMode(enabled ? EcoMode.Enabled : EcoMode.Disabled);
        public void SetDefaultMusicMode(bool enabled) => AudioManager.SetDefaultMusicMode(enabled ? MusicMode.Enabled : MusicMode.Disabled);
        public void SetDefaultSoundsMode(bool enabled) => AudioManager.SetDefaultSoundsMode(enabled ? SoundsMode.Enabled : SoundsMode.Disabled);
        public void SetDefaultVibroMode(bool enabled) => VibroManager.SetDefaultMode(enabled ? VibroMode.Enabled : VibroMode.Disabled);
    }
}
