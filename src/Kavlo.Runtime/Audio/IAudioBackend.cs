namespace Kavlo.Runtime.Audio
{
    /// <summary>One playing instance of a clip.</summary>
    public interface IAudioVoice
    {
        bool IsPlaying { get; }
        void SetVolume(float volume);
        void Stop();
    }

    /// <summary>Where sound goes: a device, or nowhere.</summary>
    public interface IAudioBackend
    {
        string Name { get; }
        /// <summary>True when sound reaches a real device.</summary>
        bool HasDevice { get; }
        /// <summary>Starts the clip once at this volume (0..1).</summary>
        IAudioVoice Play(AudioClip clip, float volume);
        /// <summary>Frees what the backend made for the clip.</summary>
        void Release(AudioClip clip);
        /// <summary>Called once per frame by the sources' owner.</summary>
        void Update();
        void Shutdown();
    }

    /// <summary>The backend every audio source of the current engine plays through.</summary>
    public static class AudioSystem
    {
        /// <summary>The current engine's backend; the silent one until a device backend is installed.</summary>
        public static IAudioBackend Backend
        {
            get
            {
                var e = Engine.Current;
                if (e == null) return new SilentAudioBackend();
                return e.Audio ??= CreateSilent("no audio backend installed");
            }
            set { if (Engine.Current != null) Engine.Current.Audio = value; }
        }

        /// <summary>The silent backend, logged: each engine makes one at most, so a missing device is visible but not noisy.</summary>
        public static SilentAudioBackend CreateSilent(string reason)
        {
            Log.Info("Audio: " + reason + "; sounds are silent");
            return new SilentAudioBackend();
        }
    }
}
