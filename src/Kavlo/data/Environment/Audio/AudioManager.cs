/*
 * Decides whether sounds and music are on, and plays the game's sounds through the channels of
 * AudioHandler. Create builds the object from its template and calls Setup; nothing is switched
 * until Initialize runs the first Invalidate. Invalidate takes the stored player choice, or else
 * the stored default, and touches the channels or the player only where the result differs from
 * the active mode. The mode setters store first, then run Invalidate again once initialised. The
 * Play methods don't look at the modes; they send a game event to one or more channels.
 */
using Kavlo.Runtime;
using Vesk.Audio;

namespace Kavlo.Core.Environment.Audio
{
    /// <summary>
    /// Sounds and music on or off (the player's choice over the configured default), applied to
    /// the channels and the music player once initialised; and the game's named sounds.
    /// </summary>
    public class AudioManager : Component, IAudioManager
    {
        public const string TemplatePath = "Core/Audio/AudioManager";
        /// <summary>
        /// The settings are saved under these keys, so renaming one loses what was saved before.
        /// Default and preferred keys are separate, so a changed default can't overwrite the
        /// player's choice.
        /// </summary>
        const string DefaultMusicKey = "tcea-am-default-music-mode";
        const string DefaultSoundsKey = "tcea-am-default-sounds-mode";
        const string PreferredMusicKey = "tcea-am-preferred-music-mode";
        const string PreferredSoundsKey = "tcea-am-preferred-sounds-mode";

        /// <summary>
        /// Set by the template's Build. It must be in place, with its Player, before Initialize,
        /// which reaches both the channels and the music through it.
        /// </summary>
        public VeskAudioManager AudioHandler;

        public bool IsInitialized { get; private set; }
        /// <summary>
        /// True when the last Invalidate found no player choice and used the default; false before
        /// the first one.
        /// </summary>
        public bool IsActiveDefaultMusicMode { get; private set; }
        public bool IsActiveDefaultSoundsMode { get; private set; }
        public MusicMode ActiveMusicMode { get; private set; }
        public SoundsMode ActiveSoundsMode { get; private set; }

        public MusicMode DefaultMusicMode
        {
            get => StoredMode.ReadDefaultOnUnlessOff(DefaultMusicKey) ? MusicMode.Enabled : MusicMode.Disabled;
            set => PlayerPrefs.SetInt(DefaultMusicKey, value == MusicMode.Enabled ? 1 : 0);
        }

        public SoundsMode DefaultSoundsMode
        {
            get => StoredMode.ReadDefaultOnUnlessOff(DefaultSoundsKey) ? SoundsMode.Enabled : SoundsMode.Disabled;
            set => PlayerPrefs.SetInt(DefaultSoundsKey, value == SoundsMode.Enabled ? 1 : 0);
        }

        public MusicMode PreferredMusicMode
        {
            // No stored choice reads as None, which tells Invalidate to use the default.
            get => StoredMode.ReadChoice(PreferredMusicKey) switch { null => MusicMode.None, true => MusicMode.Enabled, false => MusicMode.Disabled };
            // None is not written, so passing it leaves an earlier choice in force.
            set { if (value != MusicMode.None) StoredMode.WriteChoice(PreferredMusicKey, value == MusicMode.Enabled); }
        }

        public SoundsMode PreferredSoundsMode
        {
            get => StoredMode.ReadChoice(PreferredSoundsKey) switch { null => SoundsMode.None, true => SoundsMode.Enabled, false => SoundsMode.Disabled };
            set { if (value != SoundsMode.None) StoredMode.WriteChoice(PreferredSoundsKey, value == SoundsMode.Enabled); }
        }

        /// <summary>Builds the audio object from its template and keeps it across scene loads.</summary>
        public static AudioManager Create()
        {
            // Must come before Instantiate, which needs the template to be registered.
            AudioManagerTemplate.EnsureRegistered();
            var node = Resources.Instantiate(TemplatePath);
            var manager = node?.GetComponent<AudioManager>();
            if (manager == null) throw new InvalidOperationException("the audio template \"" + TemplatePath + "\" has no AudioManager");
            if (node.Parent == null) node.KeepAcrossScenes();
            manager.Setup();
            return manager;
        }

        public void Setup()
        {
            // None differs from both values Invalidate can settle on, so its first run applies
            // sounds and music even when they are off.
            ActiveMusicMode = MusicMode.None;
            ActiveSoundsMode = SoundsMode.None;
        }

        public void Initialize()
        {
            IsInitialized = true;
            Invalidate();
        }

        public void SetMusicMode(MusicMode mode)
        {
            PreferredMusicMode = mode;
            // Before Initialize the choice is only stored; the first Invalidate picks it up.
            if (IsInitialized) Invalidate();
        }

        public void SetSoundsMode(SoundsMode mode)
        {
            PreferredSoundsMode = mode;
            if (IsInitialized) Invalidate();
        }

        public void SetDefaultMusicMode(MusicMode mode)
        {
            DefaultMusicMode = mode;
            // A new default matters at once only while no player choice overrides it.
            if (IsInitialized && IsActiveDefaultMusicMode) Invalidate();
        }

        public void SetDefaultSoundsMode(SoundsMode mode)
        {
            DefaultSoundsMode = mode;
            if (IsInitialized && IsActiveDefaultSoundsMode) Invalidate();
        }

        public void Invalidate()
        {
            // With no music choice and a default of Enabled, the result is Enabled and the default
            // flag is set; a stored Disabled wins over that default and leaves the flag clear.
            var sounds = PreferredSoundsMode;
            var music = PreferredMusicMode;
            IsActiveDefaultMusicMode = false;
            IsActiveDefaultSoundsMode = false;
            if (music == MusicMode.None) { music = DefaultMusicMode; IsActiveDefaultMusicMode = true; }
            if (sounds == SoundsMode.None) { sounds = DefaultSoundsMode; IsActiveDefaultSoundsMode = true; }

            if (sounds != ActiveSoundsMode)
            {
                ActiveSoundsMode = sounds;
                SetSounds(sounds == SoundsMode.Enabled);
            }
            if (music != ActiveMusicMode)
            {
                ActiveMusicMode = music;
                SetBackgroundMusic(music == MusicMode.Enabled);
            }
        }

        public void SetSounds(bool enabled)
        {
            // Switches the channels only; the stored choice and ActiveSoundsMode stay as they
            // were.
            foreach (var stream in AudioHandler.GetAudioStreams()) stream.Toggle(enabled);
        }

        public void SetBackgroundMusic(bool enabled)
        {
            if (enabled) AudioHandler.Player.Play();
            else AudioHandler.Player.Stop(false);
        }

        public void Mute(bool mute) => AudioHandler.Player.Mute(mute);

        void Play(StreamType type) => AudioHandler.GetStream(type).Play();

        public void PlayBtnClick() => Play(StreamType.Level_1);
        public void PlayBtnOptionClick() => Play(StreamType.Level_2);
        public void PlayScoreSfx() => Play(StreamType.Level_3);

        public void PlayWinSfx()
        {
            // Three separate channels, so that the melody, shimmer and bass overlap.
            Play(StreamType.Level_17);
            Play(StreamType.Level_18);
            Play(StreamType.Level_20);
        }

        public void PlayKavloSfx()
        {
            Play(StreamType.Level_15);
            Play(StreamType.SubLevel_15);
        }

        public void PlayRollMany()
        {
            Play(StreamType.Sfx);
            Play(StreamType.Level_5);
        }

        public void PlayRollFew() => Play(StreamType.Sfx);
    }
}
