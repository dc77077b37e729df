/*
 * Plays the playlist's tracks in order through one audio source, wrapping at the end. Play sets
 * the playing state and starts a volume fade; LateUpdate then notices that nothing sounds and
 * starts a track, and does so again whenever one ends. IsPlaying says whether the player should be
 * playing, which differs from the source's own state between tracks. Changes of the current track
 * go through its setter, which tells the listener.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;

namespace Vesk.Audio
{
    /// <summary>The background-music player: walks its playlist and fades each start in.</summary>
    public class AudioPlayer : Component
    {
        /// <summary>Fade length used when the next track starts by itself.</summary>
        public const float TrackFadeIn = 0.15f;

        public AudioSource Source;
        public float Volume = 0.5f;
        public float DefaultVoumeIncreaseSpeed = 0.15f;
        public bool PlayOnAwake;
        public AudioPlaylist Playlist;
        public List<string> DefaultDisabledTracks = new List<string>();
        public Action OnInvalidateListener;
        public Action OnTrackChanged;

        AudioTrack _currentTrack;

        public bool IsPlaying { get; private set; }
        public bool PlayingAllowed { get; set; }
        public TaskHandle VolumeWave { get; private set; }

        public AudioTrack CurrentTrack
        {
            get => _currentTrack;
            set
            {
                // Stored before the callback runs, so a listener that reads CurrentTrack sees the
                // new value. Stop assigns null, so listeners must expect that.
                _currentTrack = value;
                var callback = OnTrackChanged;
                if (callback == null) return;
                try { callback(); }
                catch (Exception e)
                {
                    // A failing listener is unhooked so it cannot break every later track change.
                    OnTrackChanged = null;
                    Log.Warning("AudioPlayer: track listener failed and was removed: " + e.Message);
                }
            }
        }

        public Dictionary<AudioTrack, bool> Tracks
        {
            get
            {
                // Built afresh on each read, so changes to the returned map do not reach the
                // playlist. Tracks are equal when they share a clip, so two entries with one clip
                // become a single key.
                var map = new Dictionary<AudioTrack, bool>();
                if (Playlist?.Tracks == null) return map;
                foreach (var t in Playlist.Tracks) if (t != null) map[t] = true;
                return map;
            }
        }

        public List<AudioTrack> ActiveTracks
        {
            get
            {
                var list = new List<AudioTrack>();
                foreach (var kv in Tracks) if (kv.Value) list.Add(kv.Key);
                return list;
            }
        }

        bool SourceEnabled => Source.Alive() && Source.Enabled;

        protected override void Awake()
        {
            if (Node.Parent == null) Node.KeepAcrossScenes();
            // A looping source would never fall silent, and LateUpdate would not move on to the
            // next track.
            if (Source.Alive()) Source.Loop = false;
            if (PlayOnAwake) Play(DefaultVoumeIncreaseSpeed);
        }

        public void Play() => Play(DefaultVoumeIncreaseSpeed);

        public void Play(float volumeSpeed)
        {
            // With no tracks the player stays idle, but PlayingAllowed is still set.
            IsPlaying = ActiveTracks.Count > 0;
            PlayingAllowed = true;
            if (IsPlaying) InvalidateVolume(volumeSpeed);
        }

        public void Stop(bool allowAutoPlay = false)
        {
            IsPlaying = false;
            if (!allowAutoPlay) PlayingAllowed = false;
            if (Source.Alive()) Source.Stop();
            // Clearing the track makes the next start begin at the first track instead of the one
            // after the stopped track.
            CurrentTrack = null;
        }

        public void Mute(bool mute)
        {
            if (Source.Alive()) Source.Mute = mute;
        }

        public void PlayNext()
        {
            if (!PlayingAllowed || !SourceEnabled) return;
            StartNextTrack();
        }

        void InvalidatePlaylist()
        {
            var active = ActiveTracks.Count > 0;
            if (IsPlaying && !active) Stop(true);
            if (!IsPlaying && PlayingAllowed && active) Play();
            OnInvalidateListener?.Invoke();
        }

        protected override void LateUpdate()
        {
            if (!IsPlaying || !SourceEnabled) return;
            // Both conditions are needed: a source that sounds without a current track was not
            // started from the playlist.
            if (Source.IsPlaying && CurrentTrack != null) return;
            StartNextTrack();
        }

        void StartNextTrack()
        {
            var next = GetNextTrack();
            // PlayNext can arrive here while the player is stopped; permission alone does not
            // start a track.
            if (next == null || !IsPlaying) return;
            // A fade already running, such as the one from Play, is left to finish instead of
            // being restarted from zero.
            if (VolumeWave == null) InvalidateVolume(TrackFadeIn);
            CurrentTrack = next;
            Source.Clip = next.Clip;
            Source.Loop = false;
            Source.Play();
        }

        public AudioTrack GetNextTrack()
        {
            var active = ActiveTracks;
            if (active.Count == 0) return null;
            if (CurrentTrack == null) return active[0];
            int index = active.IndexOf(CurrentTrack);
            // With three tracks, index 2 is followed by 0. A current track no longer in the list
            // gives -1, which also leads to 0.
            return active[(index + 1) % active.Count];
        }

        void InvalidateVolume(float speed)
        {
            // Two fades at once would both write the source's volume.
            if (VolumeWave != null) StopTask(VolumeWave);
            VolumeWave = StartTask(VolumeFade(speed));
        }

        /// <summary>
        /// The speed argument is a duration in seconds, not a rate. With Volume 0.5 and speed 0.15,
        /// the source is at 0.2 after 0.06 seconds.
        /// </summary>
        IEnumerator VolumeFade(float speed)
        {
            float elapsed = 0f;
            while (true)
            {
                yield return null;
                elapsed += Time.DeltaTime;
                if (elapsed >= speed || speed <= 0f)
                {
                    if (Source.Alive()) Source.Volume = Volume;
                    // Null marks the fade as finished, which lets StartNextTrack begin a new one.
                    VolumeWave = null;
                    yield break;
                }
                if (Source.Alive()) Source.Volume = Math.Clamp(Volume * (elapsed / speed), 0f, 1f);
            }
        }
    }
}
