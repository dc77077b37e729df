/*
 * Keeps one audio manager per running engine and maps each channel type to a stream on a direct
 * child node. Awake registers the instance and builds the map, and the lookup methods build it
 * themselves if it is still empty. The effect shortcuts go through the same lookup to the Sfx
 * channel.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;

namespace Vesk.Audio
{
    /// <summary>The channel registry: finds the streams among its children and hands them out by type.</summary>
    public class VeskAudioManager : Component
    {
        public static VeskAudioManager Instance
        {
            // The current engine holds the instance, so this is null when no engine is running.
            get => Engine.Current?.Held<VeskAudioManager>();
            private set => Engine.Current?.Hold(value);
        }

        public AudioPlayer Player;
        public Dictionary<StreamType, AudioStream> AudioStreams;

        protected override void Awake()
        {
            if (Instance.Alive() && Instance != this)
            {
                // A second manager removes its whole node and leaves the registered one in charge.
                Destroy(Node);
                return;
            }
            Instance = this;
            if (Node.Parent == null) Node.KeepAcrossScenes();
            if (AudioStreams == null || AudioStreams.Count == 0) CollectAudioStreams();
        }

        protected override void OnDestroy()
        {
            // The check keeps a destroyed duplicate from unregistering the real manager.
            if (Instance == this) Instance = null;
        }

        public void CollectAudioStreams()
        {
            AudioStreams = new Dictionary<StreamType, AudioStream>();
            for (int i = 0; i < Node.ChildCount; i++)
            {
                var child = Node.GetChild(i);
                var stream = child.GetComponent<AudioStream>();
                // The first child of a type wins. Children without a stream and later duplicates
                // are switched off, so a duplicate's stream does not run unregistered.
                if (stream == null || AudioStreams.ContainsKey(stream.m_StreamType))
                {
                    child.SetActive(false);
                    continue;
                }
                AudioStreams.Add(stream.m_StreamType, stream);
            }
        }

        void EnsureCollected()
        {
            if (AudioStreams == null || AudioStreams.Count == 0) CollectAudioStreams();
        }

        public AudioStream GetStream(StreamType streamType)
        {
            EnsureCollected();
            // A missing channel throws instead of returning null, so callers need no null check.
            if (!AudioStreams.TryGetValue(streamType, out var stream))
                throw new KeyNotFoundException("the audio template has no channel " + streamType);
            return stream;
        }

        public List<AudioStream> GetAudioStreams()
        {
            EnsureCollected();
            // A new list, so callers can change it without altering the registry.
            return new List<AudioStream>(AudioStreams.Values);
        }

        public void PlaySfx(AudioClip audio) => GetStream(StreamType.Sfx).PlaySfx(audio);
        public void PlaySfx() => GetStream(StreamType.Sfx).Play();
    }
}
