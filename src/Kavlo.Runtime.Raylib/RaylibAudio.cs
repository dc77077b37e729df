/*
 * Plays clips on the sound device, or hands out a silent backend when no device can be had. Open
 * decides between the two. Play turns a clip's samples into a native sound on first use, keeps
 * that sound on the clip itself, and starts a fresh alias of it for each voice. Ended voices are
 * unloaded by Collect, which runs on Play, Update and Release, so Update has to be called
 * regularly for aliases to go while nothing new plays. The lists carry no lock: calls must come
 * one at a time.
 */
using Kavlo.Runtime.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Audio through the Raylib device. Each clip becomes one Sound; every voice plays an alias
    /// of it, so a clip can sound several times at once.
    /// </summary>
    public sealed unsafe class RaylibAudio : IAudioBackend
    {
        /// <summary>
        /// Voices whose alias has not been unloaded yet; one that has ended stays here until the
        /// next Collect.
        /// </summary>
        readonly List<RaylibVoice> _voices = new List<RaylibVoice>();
        /// <summary>
        /// Clips that hold a sound made by this instance, kept so that Shutdown can unload them
        /// before the device closes.
        /// </summary>
        readonly List<AudioClip> _clips = new List<AudioClip>();
        bool _closed;

        /// <summary>
        /// Private, so an instance comes only from Open once the device is ready, which is why
        /// HasDevice can be a constant.
        /// </summary>
        RaylibAudio() { }

        /// <summary>Opens the device; the silent backend when there is none. The engine made next plays through it.</summary>
        public static IAudioBackend Open()
        {
            IAudioBackend backend;
            if (!SoundSystemPresent()) return AudioSystem.CreateSilent("no sound device on this machine");
            try
            {
                RL.InitAudioDevice();
                backend = RL.IsAudioDeviceReady() ? new RaylibAudio() : AudioSystem.CreateSilent("no audio device");
            }
            catch (Exception e)
            {
                // A throw from the native call, such as a missing library, ends in silence with
                // the reason given, not in a failed start.
                backend = AudioSystem.CreateSilent("audio device failed (" + e.Message + ")");
            }
            return backend;
        }

        /// <summary>
        /// On Linux a machine with no sound card and no sound server (a CI box, a container) makes
        /// the audio library print pages of errors before it gives up; skip the attempt there.
        /// </summary>
        static bool SoundSystemPresent()
        {
            if (!OperatingSystem.IsLinux()) return true;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            // A server named by this variable may be elsewhere, with no local device or socket to
            // find, so it counts as a sound system too.
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"));
        }

        public string Name => "raylib";
        public bool HasDevice => true;

        /// <summary>
        /// Returns null, not a silent voice, after Shutdown, for a null clip and for a clip whose
        /// sound has no frames: callers must expect it.
        /// </summary>
        public IAudioVoice Play(AudioClip clip, float volume)
        {
            if (_closed || clip == null) return null;
            Collect();
            var sound = SoundOf(clip);
            if (sound.FrameCount == 0) return null;
            var alias = RL.LoadSoundAlias(sound);
            RL.SetSoundVolume(alias, volume);
            RL.PlaySound(alias);
            var v = new RaylibVoice(alias);
            _voices.Add(v);
            return v;
        }

        Sound SoundOf(AudioClip clip)
        {
            // The owner is checked as well as the type, since a sound left on the clip by another
            // backend instance does not belong to this one's device.
            if (clip.HandleOwner == this && clip.BackendHandle is Sound s) return s;
            var pcm = new short[clip.Samples.Length];
            // Floats become 16-bit samples, clamped because a cast of a larger value would wrap:
            // 0.5 gives 16384, while 1.5 gives 49150 before the clamp and 32767 after it.
            for (int i = 0; i < pcm.Length; i++)
                pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), -32768, 32767);
            Sound sound;
            // Pinned because the wave holds a raw pointer into the managed array, which the
            // collector could otherwise move during the load.
            fixed (short* p = pcm)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.SampleFrames,
                    SampleRate = (uint)clip.Frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = p,
                };
                sound = RL.LoadSoundFromWave(wave); // copies the samples
            }
            clip.BackendHandle = sound;
            clip.HandleOwner = this;
            _clips.Add(clip);
            return sound;
        }

        public void Release(AudioClip clip)
        {
            // A clip never played here, or already released, has no sound of this instance, so
            // releasing it again does nothing.
            if (clip.HandleOwner != this || clip.BackendHandle is not Sound s) return;
            foreach (var v in _voices) if (v.Alive && v.SharesBufferWith(s)) v.Stop();
            Collect();
            if (!_closed) RL.UnloadSound(s);
            clip.BackendHandle = null;
            clip.HandleOwner = null;
            _clips.Remove(clip);
        }

        /// <summary>Frees the aliases of voices that have ended.</summary>
        public void Update() => Collect();

        void Collect()
        {
            // Runs backwards so that RemoveAt shifts only entries already visited; going forwards
            // would skip the one after each removal.
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.IsPlaying) continue;
                v.Unload();
                _voices.RemoveAt(i);
            }
        }

        public void Shutdown()
        {
            if (_closed) return;
            foreach (var v in _voices) { v.Stop(); v.Unload(); }
            _voices.Clear();
            // Iterates over a copy because Release removes the clip from _clips. The closed flag
            // is set only afterwards, since Release skips the native unload once it is set, and
            // the device closes last because the unloads come before it.
            foreach (var c in _clips.ToArray()) Release(c);
            _closed = true;
            RL.CloseAudioDevice();
        }

        sealed class RaylibVoice : IAudioVoice
        {
            Sound _alias;
            public bool Alive { get; private set; } = true;

            public RaylibVoice(Sound alias) { _alias = alias; }

            public bool IsPlaying => Alive && RL.IsSoundPlaying(_alias);
            public void SetVolume(float volume) { if (Alive) RL.SetSoundVolume(_alias, volume); }
            public void Stop() { if (Alive) RL.StopSound(_alias); }
            public bool SharesBufferWith(Sound s) => _alias.Stream.Buffer == s.Stream.Buffer;

            /// <summary>
            /// Callers can still hold a voice after Collect has dropped it. Clearing Alive makes a
            /// second Unload do nothing and keeps IsPlaying, SetVolume and Stop from passing the
            /// freed alias to raylib.
            /// </summary>
            public void Unload()
            {
                if (!Alive) return;
                Alive = false;
                RL.UnloadSoundAlias(_alias);
            }
        }
    }
}
