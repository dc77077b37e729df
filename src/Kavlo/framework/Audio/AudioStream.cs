/*
 * Plays a set of clips through one audio source, either chained as a playlist or layered as
 * one-shots. Update compares the source's state with the last one seen, raises the play event on a
 * change and, in playlist mode, starts the next clip when one ends. One-shots also start a small
 * task that keeps the clip in the active list for its length. Those tasks and their waits are
 * pooled per stream, so repeated effects reuse them.
 */
using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;

namespace Vesk.Audio
{
    /// <summary>
    /// A sound channel beside one engine audio source: plays its clips one after another
    /// (Playlist) or fires them as one-shots (Sfx).
    /// </summary>
    public class AudioStream : Component
    {
        public enum PlayMode : byte { Playlist = 0, Sfx = 1 }
        public enum PlayingOrder : byte { Default = 0, Random = 1 }

        public bool m_PlayOnAwake;
        public StreamType m_StreamType;
        public PlayMode m_PlayMode;
        public PlayingOrder m_PlayingOrder;
        public List<AudioClip> m_AudioClips = new List<AudioClip>();
        public List<AudioClip> m_ActiveClips = new List<AudioClip>();
        public Action<AudioStream> m_OnPlayEvent;
        public AudioSource m_AudioSource;
        /// <summary>
        /// The state seen by the last Update, not a live query. Comparing it with the source is
        /// what reveals starts and ends.
        /// </summary>
        public bool m_IsPlaying;

        public AudioClip[] AudioClips => m_AudioClips.ToArray();
        public StreamType Type => m_StreamType;
        public bool IsPlaying => m_IsPlaying;

        public event Action<AudioStream> OnPlayEvent
        {
            add => m_OnPlayEvent += value;
            remove => m_OnPlayEvent -= value;
        }

        protected override void Awake()
        {
            // A source assigned beforehand is left as configured; the reset is for one found here.
            if (m_AudioSource.Alive()) return;
            m_AudioSource = GetComponent<AudioSource>();
            ResetStream();
        }

        protected override void OnEnable()
        {
            if (m_PlayOnAwake) Play();
        }

        void EnsureSource()
        {
            // Public calls look the source up again, so they do not depend on Awake having run.
            if (!m_AudioSource.Alive()) m_AudioSource = GetComponent<AudioSource>();
        }

        bool SourceUsable => m_AudioSource.Alive() && m_AudioSource.Enabled;

        public void Play()
        {
            EnsureSource();
            if (m_PlayMode == PlayMode.Sfx)
            {
                PlaySfx(GetClipToPlay());
                return;
            }
            // A playlist clip that is still sounding is not cut off; the call then does nothing.
            if (!SourceUsable || m_AudioSource.IsPlaying) return;
            var clip = GetClipToPlay();
            if (clip == null) return;
            m_AudioSource.Clip = clip;
            m_AudioSource.Play();
        }

        public void Play(int trackIndex)
        {
            // Valid indexes are 0 to Count - 1. The clip is fired as a one-shot whatever the play
            // mode.
            if (trackIndex < 0 || trackIndex >= m_AudioClips.Count)
                throw new ArgumentOutOfRangeException(nameof(trackIndex), "no clip " + trackIndex + " on stream " + m_StreamType);
            EnsureSource();
            PlaySfx(m_AudioClips[trackIndex]);
        }

        public void PlaySfx(AudioClip clip)
        {
            EnsureSource();
            // A missing clip or a disabled source makes this a silent no-op, so GetClipToPlay may
            // return null for an empty stream.
            if (!clip.Alive() || !SourceUsable) return;
            // The record task needs an active host; the sound itself does not.
            if (Node.ActiveInHierarchy) RecordActive(clip);
            m_AudioSource.PlayOneShot(clip);
        }

        public void PlaySfx(string path) => PlaySfx(GetClip(path));

        public AudioClip GetClip(string path) => Resources.Load<AudioClip>(path);

        public void Toggle(bool enabled)
        {
            EnsureSource();
            if (!m_AudioSource.Alive()) return;
            m_AudioSource.Enabled = enabled;
            // Resetting clears m_IsPlaying too, so Update does not take the silence for a finished
            // clip and start the next one when the source is enabled again.
            if (!enabled) ResetStream();
        }

        void ResetStream()
        {
            if (m_AudioSource.Alive())
            {
                m_AudioSource.Loop = false;
                m_AudioSource.Stop();
            }
            m_IsPlaying = false;
        }

        // A sound effect plays on every roll and tap: its records are kept, each reused once its clip is over.
        [NonSerialized] List<ClipRecord> _records;
        // One wait per clip: a stream picks among clips of different lengths.
        [NonSerialized] Dictionary<AudioClip, WaitSeconds> _clipWaits;

        void RecordActive(AudioClip clip)
        {
            _records ??= new List<ClipRecord>(4);
            ClipRecord record = null;
            // A record is free when it has no task or its task has ended. Overlapping sounds
            // therefore get separate records, and the pool grows to the largest overlap reached.
            foreach (var r in _records) if (r.Handle == null || !r.Handle.IsRunning) { record = r; break; }
            if (record == null) _records.Add(record = new ClipRecord(this));
            if (_clipWaits == null)
            {
                _clipWaits = new Dictionary<AudioClip, WaitSeconds>();
                foreach (var c in m_AudioClips) if (c.Alive()) _clipWaits[c] = new WaitSeconds(c.Length);
            }
            // Clips from outside the stream's list get their wait here. A wait whose length no
            // longer matches the clip is replaced.
            if (!_clipWaits.TryGetValue(clip, out var wait) || wait.Seconds != clip.Length) _clipWaits[clip] = wait = new WaitSeconds(clip.Length);
            // Arming resets the state to 0 and must come before the task starts; a used record
            // would otherwise end at its first step.
            record.Arm(clip, wait);
            var task = StartTask(record, record.Handle);
            // A null result leaves the old handle in place, so the record is still judged by that
            // one.
            if (task != null) record.Handle = task;
        }

        /// <summary>Holds a clip among the active ones for its length.</summary>
        sealed class ClipRecord : IEnumerator
        {
            readonly AudioStream _stream;
            public TaskHandle Handle;
            AudioClip _clip;
            WaitSeconds _wait;
            int _state;

            public ClipRecord(AudioStream stream) { _stream = stream; }

            public void Arm(AudioClip clip, WaitSeconds wait) { _clip = clip; _wait = wait; _state = 0; }

            public object Current { get; private set; }

            /// <summary>
            /// Runs in two steps: the first adds the clip and hands out the wait, the second
            /// removes the clip and ends. Further calls return false without touching the list.
            /// </summary>
            public bool MoveNext()
            {
                if (_state == 0)
                {
                    _state = 1;
                    _stream.m_ActiveClips.Add(_clip);
                    Current = _wait;
                    return true;
                }
                // Removes one occurrence, so a clip playing twice stays listed until its second
                // record ends.
                if (_state == 1) _stream.m_ActiveClips.Remove(_clip);
                _state = 2;
                // A pooled record lives on, so it drops its references to the clip and the wait.
                _clip = null;
                _wait = null;
                Current = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        public AudioClip GetClipToPlay()
        {
            int count = m_AudioClips.Count;
            if (count == 0) return null;
            if (m_PlayingOrder == PlayingOrder.Random) return m_AudioClips[Rng.Range(0, count)];
            // Default order continues from the clip set on the source. With three clips, index 2
            // leads to 0; no clip or an unknown one counts as -1 and also leads to 0.
            var current = m_AudioSource.Alive() ? m_AudioSource.Clip : null;
            int index = current == null ? -1 : m_AudioClips.IndexOf(current);
            return m_AudioClips[(index + 1) % count];
        }

        protected override void Update()
        {
            if (!SourceUsable) return;
            bool playing = m_AudioSource.IsPlaying;
            // The event is raised on both edges, start and end, so listeners must read IsPlaying
            // to tell them apart.
            if (playing && !m_IsPlaying)
            {
                m_IsPlaying = true;
                RaisePlayEvent();
            }
            else if (!playing && m_IsPlaying)
            {
                m_IsPlaying = false;
                // The next clip starts before listeners are told. m_IsPlaying stays false until a
                // later Update sees the source playing and raises the start event.
                if (m_PlayMode == PlayMode.Playlist) Play();
                RaisePlayEvent();
            }
        }

        void RaisePlayEvent()
        {
            // A throwing listener is logged and stays subscribed, but those after it miss this
            // call.
            try { m_OnPlayEvent?.Invoke(this); }
            catch (Exception e) { Log.Error("AudioStream " + m_StreamType + ": play listener failed: " + e); }
        }
    }
}
