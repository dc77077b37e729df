namespace Kavlo.Runtime.Audio
{
    /// <summary>
    /// Plays nothing, but a voice still lasts its clip's length in real time, so playlists
    /// advance and "is playing" behaves as with a device.
    /// </summary>
    public sealed class SilentAudioBackend : IAudioBackend
    {
        /// <summary>Real clock in seconds; the engine's real time by default.</summary>
        public Func<double> Clock = () => Engine.Current?.Time.RealtimeD ?? 0d;

        public string Name => "silent";
        public bool HasDevice => false;

        public IAudioVoice Play(AudioClip clip, float volume) => new Voice(this, clip.Length);
        public void Release(AudioClip clip) { }
        public void Update() { }
        public void Shutdown() { }

        sealed class Voice : IAudioVoice
        {
            readonly SilentAudioBackend _owner;
            readonly double _end;
            bool _stopped;

            public Voice(SilentAudioBackend owner, float length)
            {
                _owner = owner;
                _end = owner.Clock() + length;
            }

            public bool IsPlaying => !_stopped && _owner.Clock() < _end;
            public void SetVolume(float volume) { }
            public void Stop() => _stopped = true;
        }
    }
}
