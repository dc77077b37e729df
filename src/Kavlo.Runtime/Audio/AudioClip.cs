namespace Kavlo.Runtime.Audio
{
    /// <summary>A sound held as PCM samples (interleaved floats in [-1, 1]).</summary>
    public sealed class AudioClip : EngineObject
    {
        public float[] Samples { get; }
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
            Samples = samples;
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
