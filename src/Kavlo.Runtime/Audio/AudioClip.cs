namespace Kavlo.Runtime.Audio
{
    /// <summary>A sound held as PCM samples (interleaved floats in [-1, 1]).</summary>
    public sealed class AudioClip : EngineObject
    {
        float[] _samples;
        readonly Task<float[]> _pending;

        /// <summary>The PCM data; a clip made in the background waits here for it on first use.</summary>
        public float[] Samples
        {
            get
            {
                if (_samples != null) return _samples;
                float[] s;
                try { s = _pending.GetAwaiter().GetResult() ?? Array.Empty<float>(); }
                catch (Exception e) { Log.Error("AudioClip " + Name + ": making the sound failed: " + e.Message); s = new float[Channels]; }
                return _samples = s.Length >= Channels ? s : new float[Channels];
            }
        }

        /// <summary>True once the samples exist (a background clip may still be in the making).</summary>
        public bool IsReady => _samples != null || _pending == null || _pending.IsCompleted;
        public int Channels { get; }
        public int Frequency { get; }
        public int SampleFrames => Samples.Length / Channels;
        /// <summary>Length in seconds.</summary>
        public float Length => Frequency > 0 ? SampleFrames / (float)Frequency : 0f;

        /// <summary>What a backend made of the clip (a loaded sound); only that backend reads it.</summary>
        public object BackendHandle;
        public IAudioBackend HandleOwner;

        public AudioClip(string name, float[] samples, int channels = 1, int frequency = 44100)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
            if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
            Name = name;
            _samples = samples;
            Channels = channels;
            Frequency = frequency;
        }

        /// <summary>A clip whose samples are being made on another thread (synthesised sounds), so start-up need not wait.</summary>
        public AudioClip(string name, Task<float[]> samples, int channels = 1, int frequency = 44100)
        {
            if (samples == null) throw new ArgumentNullException(nameof(samples));
            if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
            if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
            Name = name;
            _pending = samples;
            Channels = channels;
            Frequency = frequency;
        }

        internal override void DestroyNow()
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            HandleOwner?.Release(this);
        }
    }
}
