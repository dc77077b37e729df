/*
 * Checks which clips the game's sounds start, how channels are registered, and how the music
 * player moves through its tracks. Registry builds a manager with one child per channel, and
 * Player builds a music node with its playlist; both play into the recording backend that the base
 * class installs. Tests then advance Host and compare the recorded clip names, volumes and active
 * clips. Clip lengths are chosen so that a step lands just before or just after the moment a clip
 * ends.
 */
using Kavlo.Core.Environment.Audio;
using Kavlo.Runtime;
using Kavlo.Runtime.Audio;
using Vesk.Audio;

namespace Kavlo.Tests.Env
{
    public class AudioChannelTests : EnvTest
    {
        /// <summary>
        /// Channels without an entry of their own, such as Sfx, map to "rattle", the shared name
        /// that the test gives to the few-dice roll variants.
        /// </summary>
        static string ClipOf(StreamType t) => t switch
        {
            StreamType.Level_1 => SoundBank.Click,
            StreamType.Level_2 => SoundBank.OptionClick,
            StreamType.Level_3 => SoundBank.Score,
            StreamType.Level_5 => SoundBank.RollMany,
            StreamType.Level_15 => SoundBank.KavloFanfare,
            StreamType.SubLevel_15 => SoundBank.KavloSparkle,
            StreamType.Level_17 => SoundBank.WinMelody,
            StreamType.Level_18 => SoundBank.WinShimmer,
            StreamType.Level_20 => SoundBank.WinBass,
            _ => "rattle",
        };

        /// <summary>
        /// Method names are strings looked up by reflection on IAudioManager, so renaming a method
        /// there breaks these rows at run time, not at compile time. The channels are listed in the
        /// order in which their clips must start.
        /// </summary>
        public static IEnumerable<object[]> Sounds() => new[]
        {
            new object[] { "PlayBtnClick", new[] { StreamType.Level_1 } },
            new object[] { "PlayBtnOptionClick", new[] { StreamType.Level_2 } },
            new object[] { "PlayScoreSfx", new[] { StreamType.Level_3 } },
            new object[] { "PlayWinSfx", new[] { StreamType.Level_17, StreamType.Level_18, StreamType.Level_20 } },
            new object[] { "PlayKavloSfx", new[] { StreamType.Level_15, StreamType.SubLevel_15 } },
            new object[] { "PlayRollMany", new[] { StreamType.Sfx, StreamType.Level_5 } },
            new object[] { "PlayRollFew", new[] { StreamType.Sfx } },
        };

        [Theory]
        [MemberData(nameof(Sounds))]
        public void EachGameSoundPlaysItsChannelsInOrder(string sound, StreamType[] channels)
        {
            var manager = AudioManager.Create();
            manager.Initialize();
            // Drops whatever Initialize may have started, so the list holds just the voices of the
            // sound under test.
            Audio.Started.Clear();
            typeof(IAudioManager).GetMethod(sound).Invoke(manager, null);
            // The few-dice roll can use more than one clip, so any name with that prefix counts as
            // the same sound.
            var played = Audio.Clips.Select(c => c.StartsWith("dice-roll-few") ? "rattle" : c).ToArray();
            Assert.Equal(channels.Select(ClipOf).ToArray(), played);
            EngineObject.DestroyImmediate(manager.Node);
        }

        /// <summary>
        /// Builds one child per entry, in the given order, so streams[i] belongs to channels[i].
        /// The search includes inactive children because the manager switches off a duplicate
        /// channel, which would otherwise be missing from the array.
        /// </summary>
        static (VeskAudioManager manager, AudioStream[] streams) Registry(params (StreamType type, AudioStream.PlayMode mode, AudioClip[] clips)[] channels)
        {
            var node = Templating.Build(() =>
            {
                var root = new Node("Registry");
                root.AddComponent<VeskAudioManager>();
                foreach (var (type, mode, clips) in channels)
                {
                    var child = new Node("ch-" + type, root);
                    child.AddComponent<AudioSource>();
                    var s = child.AddComponent<AudioStream>();
                    s.m_StreamType = type;
                    s.m_PlayMode = mode;
                    s.m_AudioClips = clips.ToList();
                }
                // Comes after the channels, so its child index equals the number of channels: 3 in
                // the test that looks it up.
                new Node("not-a-channel", root);
                return root;
            });
            var m = node.GetComponent<VeskAudioManager>();
            return (m, node.GetComponentsInChildren<AudioStream>(true).ToArray());
        }

        /// <summary>
        /// The second Sfx channel is switched off and left out of the listing, and a lookup of an
        /// unregistered type throws instead of returning null.
        /// </summary>
        [Fact]
        public void RegistryKeepsFirstChannelOfATypeAndOneLiveInstance()
        {
            var a = Clip("a", 1);
            var (first, streams) = Registry(
                (StreamType.Sfx, AudioStream.PlayMode.Sfx, new[] { a }),
                (StreamType.Sfx, AudioStream.PlayMode.Sfx, new[] { a }),
                (StreamType.Level_1, AudioStream.PlayMode.Sfx, new[] { a }));
            Assert.Same(streams[0], first.GetStream(StreamType.Sfx));
            Assert.False(streams[1].Node.ActiveSelf);
            Assert.False(first.Node.GetChild(3).ActiveSelf); // a child without a channel
            Assert.Equal(new[] { StreamType.Sfx, StreamType.Level_1 }, first.GetAudioStreams().Select(s => s.Type));
            Assert.Throws<KeyNotFoundException>(() => first.GetStream(StreamType.Level_9));

            // A second manager is gone after one frame, and Instance still points to the first.
            var (second, _) = Registry((StreamType.Sfx, AudioStream.PlayMode.Sfx, new[] { a }));
            Host.Step();
            Assert.True(second.IsDestroyed);
            Assert.Same(first, VeskAudioManager.Instance);
        }

        /// <summary>
        /// Without a chosen order, each Play takes the first clip again and does not walk through
        /// the list.
        /// </summary>
        [Fact]
        public void DefaultOrderSfxRepeatsItsClipWhileRandomOrderDraws()
        {
            var clips = new[] { Clip("x", 0.2f), Clip("y", 0.2f), Clip("z", 0.2f) };
            var (m, streams) = Registry((StreamType.Sfx, AudioStream.PlayMode.Sfx, clips), (StreamType.Level_1, AudioStream.PlayMode.Sfx, clips));
            for (int i = 0; i < 4; i++) m.GetStream(StreamType.Sfx).Play();
            Assert.Equal(new[] { "x", "x", "x", "x" }, Audio.Clips);
            Audio.Started.Clear();
            streams[1].m_PlayingOrder = AudioStream.PlayingOrder.Random;
            // If the three clips are equally likely, 30 draws give the same clip throughout with a
            // chance of 1 in 3 to the power 29, so this does not fail by bad luck.
            for (int i = 0; i < 30; i++) streams[1].Play();
            Assert.True(Audio.Clips.Distinct().Count() > 1);
        }

        /// <summary>
        /// PlaySfx plays through the registered Sfx channel, which lists the clip as active for its
        /// half second: still there at 0.45 s, gone at 0.55 s.
        /// </summary>
        [Fact]
        public void OneShotIsRecordedForItsLengthInGameTime()
        {
            var clip = Clip("x", 0.5f);
            var (m, streams) = Registry((StreamType.Sfx, AudioStream.PlayMode.Sfx, new[] { clip }));
            m.PlaySfx(clip);
            Assert.Equal(new[] { clip }, streams[0].m_ActiveClips);
            Host.StepSeconds(0.45f);
            Assert.Single(streams[0].m_ActiveClips);
            Host.StepSeconds(0.1f);
            Assert.Empty(streams[0].m_ActiveClips);
        }

        /// <summary>
        /// The second Play is ignored because the stream is already playing. By 1.1 s both
        /// half-second clips have ended, at 0.5 s and 1.0 s, and the list has wrapped to the first.
        /// </summary>
        [Fact]
        public void PlaylistStreamAdvancesWhenAClipEndsAndIgnoresPlayWhilePlaying()
        {
            var clips = new[] { Clip("one", 0.5f), Clip("two", 0.5f) };
            var (_, streams) = Registry((StreamType.Background, AudioStream.PlayMode.Playlist, clips));
            var s = streams[0];
            var events = 0;
            s.OnPlayEvent += _ => events++;
            s.Play();
            s.Play();
            Assert.Equal(new[] { "one" }, Audio.Clips);
            Host.StepSeconds(1.1f);
            Assert.Equal(new[] { "one", "two", "one" }, Audio.Clips);
            // Three clips have started but at least four events are expected, so a listener cannot
            // take one event to mean one new clip.
            Assert.True(events >= 4);

            // Switching the stream off ends playback, and switching it on again does not resume
            // it; a new Play is needed.
            s.Toggle(false);
            Assert.False(s.IsPlaying);
            s.Toggle(true);
            Host.StepSeconds(1f);
            Assert.Equal(3, Audio.Clips.Count); // silent until played again
            s.Play();
            Assert.Equal(4, Audio.Clips.Count);
        }

        /// <summary>
        /// Time scale 0 halts game time, so the voice can end at 0.5 s just because its length is
        /// measured in real time, which Host keeps advancing.
        /// </summary>
        [Fact]
        public void SilentBackendEndsVoicesAfterTheClipLengthInRealTime()
        {
            AudioSystem.Backend = new SilentAudioBackend();
            var source = new Node("src").AddComponent<AudioSource>();
            source.Clip = Clip("x", 0.5f);
            Time.TimeScale = 0f;
            try
            {
                source.Play();
                Assert.True(source.IsPlaying);
                Host.StepSeconds(0.45f);
                Assert.True(source.IsPlaying);
                Host.StepSeconds(0.1f);
                Assert.False(source.IsPlaying);
            }
            finally { Time.TimeScale = 1f; }
        }

        /// <summary>
        /// Volume 0.5 is the level that fades rise to, and the volume checks below rely on it.
        /// Called without clips, it gives a playlist with an empty track list, not a null one.
        /// </summary>
        AudioPlayer Player(params AudioClip[] clips)
        {
            var node = new Node("music");
            var source = node.AddComponent<AudioSource>();
            var player = node.AddComponent<AudioPlayer>();
            player.Source = source;
            player.Volume = 0.5f;
            player.Playlist = new AudioPlaylist { Tracks = clips.Select(c => new AudioTrack { Name = c.Name, Clip = c }).ToList() };
            return player;
        }

        /// <summary>
        /// PlayingAllowed records the wish to play, separately from whether anything sounds. Play
        /// sets it even with no tracks, Stop(true) keeps it, and a plain Stop withdraws it.
        /// </summary>
        [Fact]
        public void MusicWithEmptyPlaylistIsAllowedButNotPlaying()
        {
            var p = Player();
            p.Play();
            Assert.False(p.IsPlaying);
            Assert.True(p.PlayingAllowed);
            p.Stop(true);
            Assert.True(p.PlayingAllowed);
            p.Stop();
            Assert.False(p.PlayingAllowed);
        }

        [Fact]
        public void MusicWrapsToTheFirstTrackWithAShortFadeAndKeepsGoingWhenMuted()
        {
            var p = Player(Clip("a", 1f), Clip("b", 1f));
            var changes = 0;
            p.OnTrackChanged = () => changes++;
            p.Play(1f);
            Host.Step();
            Assert.Equal("a", p.CurrentTrack.Name);
            Host.StepSeconds(0.5f);
            Assert.InRange(p.Source.Volume, 0.2f, 0.3f); // halfway through a one-second fade to 0.5
            // Muting silences the voice but not the progress: by 1.5 s track "a" has ended and "b"
            // has started at volume 0. The one-second fade is over by then, so unmuting gives the
            // full 0.5 at once.
            p.Mute(true);
            Host.StepSeconds(1f);
            Assert.Equal("b", p.CurrentTrack.Name);
            Assert.Equal(0f, Audio.Voices.Last().Volume);
            p.Mute(false);
            Assert.Equal(0.5f, Audio.Voices.Last().Volume);
            // Track "b" ends at about 2 s, roughly 30 frames from here, well inside the limit of
            // 90.
            Assert.True(Host.StepUntil(() => p.CurrentTrack.Name == "a", 90));
            Assert.NotNull(p.VolumeWave); // the wrap starts a fade of its own
            Host.StepSeconds(0.2f);
            Assert.Null(p.VolumeWave);
            Assert.Equal(0.5f, p.Source.Volume);
            Assert.Equal(3, changes);
            Assert.Equal(new[] { "a", "b", "a" }, Audio.Clips);
        }

        /// <summary>
        /// The exception does not escape from Play or Step. The player clears the listener, so it
        /// is not called for later tracks, and the current track stays in place.
        /// </summary>
        [Fact]
        public void FailingTrackListenerIsUnhooked()
        {
            var p = Player(Clip("a", 1f));
            p.OnTrackChanged = () => throw new InvalidOperationException("boom");
            p.Play();
            Host.Step();
            Assert.Null(p.OnTrackChanged);
            Assert.Equal("a", p.CurrentTrack.Name);
        }

        /// <summary>
        /// Each clip needs at least one sample louder than 0.1, which rules out silence, and no
        /// sample outside -1 to 1, the range in which the waveform is not cut off.
        /// </summary>
        [Fact]
        public void SynthesisedClipsHaveSoundAndSensibleLengths()
        {
            foreach (var name in SoundBank.Names)
            {
                var c = SoundBank.Get(name);
                Assert.InRange(c.Length, 0.03f, 30f);
                Assert.Contains(c.Samples, v => Math.Abs(v) > 0.1f);
                Assert.All(c.Samples, v => Assert.InRange(v, -1f, 1f));
            }
            Assert.True(SoundBank.Get(SoundBank.RollMany).Length > SoundBank.Get(SoundBank.RollFewA).Length);
        }
    }
}
