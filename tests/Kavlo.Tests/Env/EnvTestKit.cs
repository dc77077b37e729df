/*
 * Gives the environment tests a headless engine and an audio backend that notes voices instead of
 * sounding them. EnvTest builds the host first and then installs the backend; tests read Started,
 * Clips and Voices after stepping the engine.
 */
using Kavlo.Core.Environment.Audio;
using Kavlo.Platform.Haptics;
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;
using Kavlo.Testing;

namespace Kavlo.Tests.Env
{
    /// <summary>Records every voice started; a voice lasts its clip's length on the engine's real clock.</summary>
    public sealed class RecordingAudioBackend : IAudioBackend
    {
        /// <summary>
        /// Tests clear this list between phases; Voices is separate and keeps its entries, so its
        /// last item is still the newest voice.
        /// </summary>
        public readonly List<(string clip, float volume)> Started = new List<(string, float)>();
        public readonly List<Voice> Voices = new List<Voice>();

        public string Name => "recording";
        public bool HasDevice => true;
        /// <summary>
        /// Needs a live engine, because a voice compares this clock with its End each time
        /// IsPlaying is read.
        /// </summary>
        static double Now => Engine.Current.Time.RealtimeSinceStartup;

        public IAudioVoice Play(AudioClip clip, float volume)
        {
            Started.Add((clip.Name, volume));
            var v = new Voice { Clip = clip.Name, End = Now + clip.Length, Volume = volume };
            Voices.Add(v);
            return v;
        }

        public void Release(AudioClip clip) { }
        public void Update() { }
        public void Shutdown() { }
        public List<string> Clips => Started.Select(s => s.clip).ToList();

        public sealed class Voice : IAudioVoice
        {
            public string Clip;
            public double End;
            public float Volume;
            public bool Stopped;
            public bool IsPlaying => !Stopped && Now < End;
            public void SetVolume(float volume) => Volume = volume;
            public void Stop() => Stopped = true;
        }
    }

    /// <summary>A fresh headless engine with a recording audio backend and the haptic switch off.</summary>
    public abstract class EnvTest : IDisposable
    {
        protected readonly TestHost Host;
        protected readonly RecordingAudioBackend Audio = new RecordingAudioBackend();

        /// <summary>
        /// The fixed seed keeps the engine's seeded draws repeatable.
        /// </summary>
        protected EnvTest(string dataDir = null)
        {
            Host = new TestHost(new EngineOptions { DataDir = dataDir, Seed = 7 });
            AudioSystem.Backend = Audio;
        }

        public virtual void Dispose() => Host.Dispose();

        /// <summary>
        /// One channel at 1000 samples per second: 0.2 s gives 200 silent samples.
        /// </summary>
        protected static AudioClip Clip(string name, float seconds) => new AudioClip(name, new float[(int)(seconds * 1000)], 1, 1000);
    }
}
