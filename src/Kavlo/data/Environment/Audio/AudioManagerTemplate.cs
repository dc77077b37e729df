/*
 * Builds the node tree that AudioManager.Create instantiates: a root with the manager, a Streams
 * child with the registry and one node per row of Channels, and a Music child with the player.
 * EnsureRegistered hands Build to Resources as the template. Build wires the parts through plain
 * fields: the manager reaches the channels through the handler, and the music through the
 * handler's Player. Clips come from SoundBank, so building the tree also starts the synthesis of
 * those not yet made.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;
using Vesk.Audio;

namespace Kavlo.Core.Environment.Audio
{
    /// <summary>The audio object: the game's audio manager, the channel registry with one channel per game sound, and the music player.</summary>
    public static class AudioManagerTemplate
    {
        /// <summary>(channel, mode, order, volume, clips) of every channel the game's sounds use.</summary>
        static readonly (StreamType type, AudioStream.PlayingOrder order, float volume, string[] clips)[] Channels =
        {
            (StreamType.Sfx, AudioStream.PlayingOrder.Random, 0.9f, new[] { SoundBank.RollFewA, SoundBank.RollFewB, SoundBank.RollFewC }),
            (StreamType.Level_1, AudioStream.PlayingOrder.Default, 0.6f, new[] { SoundBank.Click }),
            (StreamType.Level_2, AudioStream.PlayingOrder.Default, 0.6f, new[] { SoundBank.OptionClick }),
            (StreamType.Level_3, AudioStream.PlayingOrder.Default, 0.7f, new[] { SoundBank.Score }),
            (StreamType.Level_5, AudioStream.PlayingOrder.Default, 0.8f, new[] { SoundBank.RollMany }),
            (StreamType.Level_15, AudioStream.PlayingOrder.Default, 0.9f, new[] { SoundBank.KavloFanfare }),
            (StreamType.SubLevel_15, AudioStream.PlayingOrder.Default, 0.6f, new[] { SoundBank.KavloSparkle }),
            (StreamType.Level_17, AudioStream.PlayingOrder.Default, 0.85f, new[] { SoundBank.WinMelody }),
            (StreamType.Level_18, AudioStream.PlayingOrder.Default, 0.6f, new[] { SoundBank.WinShimmer }),
            (StreamType.Level_20, AudioStream.PlayingOrder.Default, 0.7f, new[] { SoundBank.WinBass }),
        };

        /// <summary>
        /// Evaluated afresh on each enumeration, in table order.
        /// </summary>
        public static IEnumerable<StreamType> ChannelTypes => Channels.Select(c => c.type);

        public static void EnsureRegistered()
        {
            // A template registered earlier under this path stays, so an application can supply
            // its own; that one needs an AudioManager on its root, or Create throws.
            if (!Resources.HasTemplate(AudioManager.TemplatePath)) Resources.RegisterTemplate(AudioManager.TemplatePath, Build);
        }

        public static Node Build()
        {
            var root = new Node("AudioManager");
            var manager = root.AddComponent<AudioManager>();
            // The registry deactivates any child that is not a channel, so the music lives beside it.
            var streams = new Node("Streams", root);
            var handler = streams.AddComponent<VeskAudioManager>();
            manager.AudioHandler = handler;

            // Each row gets its own node and source, so sounds on different channels can overlap.
            // A sound that AudioManager plays needs a row here with the same type.
            foreach (var (type, order, volume, clips) in Channels)
            {
                var node = new Node("Stream-" + type, streams);
                var source = node.AddComponent<AudioSource>();
                source.Volume = volume;
                var stream = node.AddComponent<AudioStream>();
                stream.m_StreamType = type;
                stream.m_PlayMode = AudioStream.PlayMode.Sfx;
                stream.m_PlayingOrder = order;
                stream.m_AudioSource = source;
                // Get returns before the samples exist, so this loop doesn't wait for synthesis.
                stream.m_AudioClips = clips.Select(SoundBank.Get).ToList();
            }

            var musicNode = new Node("Music", root);
            var musicSource = musicNode.AddComponent<AudioSource>();
            var player = musicNode.AddComponent<AudioPlayer>();
            player.Source = musicSource;
            player.Volume = 0.35f;
            player.DefaultVoumeIncreaseSpeed = 1.5f;
            player.Playlist = new AudioPlaylist
            {
                Name = "Kavlo",
                Tracks = { new AudioTrack { Name = "Tray Afternoon", Genre = "Ambient", Artist = "Kavlo", Clip = SoundBank.Get(SoundBank.MusicLoop) } },
            };
            // AudioManager starts, stops and mutes the music through this field, so it must be set
            // before Initialize.
            handler.Player = player;
            return root;
        }
    }
}
