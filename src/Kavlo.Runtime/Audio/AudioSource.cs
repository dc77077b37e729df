namespace Kavlo.Runtime.Audio
{
    /// <summary>
    /// Plays one clip (with optional looping) and any number of one-shots over it. Disabling the
    /// component stops everything; a disabled source plays nothing.
    /// </summary>
    public class AudioSource : Component
    {
        float _volume = 1f;
        bool _mute;
        IAudioVoice _main;
        readonly List<(IAudioVoice voice, float scale)> _oneShots = new List<(IAudioVoice, float)>();

        /// <summary>The clip that <see cref="Play"/> starts.</summary>
        public AudioClip Clip;
        public bool Loop;

        public float Volume
        {
            get => _volume;
            set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
        }

        /// <summary>Silences the source; what plays goes on playing.</summary>
        public bool Mute
        {
            get => _mute;
            set { _mute = value; ApplyVolume(); }
        }

        /// <summary>The clip set on the source is playing (one-shots do not count).</summary>
        public bool IsPlaying => _main != null && _main.IsPlaying;

        float Effective => _mute ? 0f : _volume;

        public void Play()
        {
            StopMain();
            if (!IsActiveAndEnabled || !Clip.Alive()) return;
            _main = AudioSystem.Backend.Play(Clip, Effective);
        }

        public void Stop() => StopMain();

        /// <summary>Plays the clip once over whatever the source plays; the clip on the source is unchanged.</summary>
        public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
        {
            if (!IsActiveAndEnabled || !clip.Alive()) return;
            PruneOneShots();
            var scale = Math.Clamp(volumeScale, 0f, 1f);
            var v = AudioSystem.Backend.Play(clip, Effective * scale);
            if (v != null) _oneShots.Add((v, scale));
        }

        /// <summary>Number of one-shots still sounding.</summary>
        public int ActiveOneShots { get { PruneOneShots(); return _oneShots.Count; } }

        protected override void Update()
        {
            // Looping restarts the clip once it has ended.
            if (Loop && _main != null && !_main.IsPlaying && Clip.Alive())
                _main = AudioSystem.Backend.Play(Clip, Effective);
        }

        protected override void OnDisable() => StopAll();
        protected override void OnDestroy() => StopAll();

        void StopAll()
        {
            StopMain();
            foreach (var (v, _) in _oneShots) v.Stop();
            _oneShots.Clear();
        }

        void StopMain()
        {
            _main?.Stop();
            _main = null;
        }

        void PruneOneShots() => _oneShots.RemoveAll(o => !o.voice.IsPlaying);

        void ApplyVolume()
        {
            _main?.SetVolume(Effective);
            foreach (var (v, s) in _oneShots) v.SetVolume(Effective * s);
        }
    }
}
