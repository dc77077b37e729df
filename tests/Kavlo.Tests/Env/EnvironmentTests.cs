/*
 * Checks how stored choices and configured defaults for music, sounds, eco and vibration turn into
 * active modes, and what those modes do to frame rate, audio and haptics. Each test sets choices
 * or defaults through the environment object, calls Initialize, which applies them, and then reads
 * the active modes. Setters called before Initialize just store their value; after it they act at
 * once. A separate class runs two engines over one data folder to check that the eco choice is
 * kept.
 */
using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Audio;
using Kavlo.Core.Environment.Eco;
using Kavlo.Core.Environment.Styles;
using Kavlo.Core.Environment.Vibro;
using Kavlo.Platform.Haptics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Vesk.Audio;

namespace Kavlo.Tests.Env
{
    public class EnvironmentTests : EnvTest
    {
        readonly AudioManager _audio;
        readonly TavlorinEnvinroment _env;

        /// <summary>
        /// Initialize is left to the tests, because many of them must store a choice or a default
        /// before it runs.
        /// </summary>
        public EnvironmentTests()
        {
            _audio = AudioManager.Create();
            _env = new TavlorinEnvinroment(new StyleManager(), _audio, new VibroManager(), new EcoManager());
        }

        /// <summary>
        /// The audio node is destroyed while the engine is still there; the base class disposes of
        /// the host afterwards.
        /// </summary>
        public override void Dispose()
        {
            EngineObject.DestroyImmediate(_audio.Node);
            base.Dispose();
        }

        AudioPlayer Music => _audio.AudioHandler.Player;

        [Fact]
        public void FreshInstallPlaysMusicAndSoundsWithoutEcoOrVibration()
        {
            // Neither mode uses 1 and 0, so finding 60 and 1 later proves that Initialize wrote
            // them.
            Application.TargetFrameRate = 1; Application.VSyncCount = 0;
            _env.Initialize();
            Assert.Equal(MusicMode.Enabled, _env.GetActiveMusicMode());
            Assert.Equal(SoundsMode.Enabled, _env.GetActiveSoundsMode());
            Assert.Equal(EcoMode.Disabled, _env.GetActiveEcoMode());
            Assert.Equal(VibroMode.Disabled, _env.GetActiveVibroMode());
            Assert.Equal((60, 1), (Application.TargetFrameRate, Application.VSyncCount));
            Assert.False(HapticFeedback.IsEnabled);
            Host.Step();
            Assert.True(Music.IsPlaying);
            Assert.Contains(SoundBank.MusicLoop, Audio.Clips);
        }

        // The player's choice wins over the configured default; no choice means the default.
        [Theory]
        [InlineData(null, false, MusicMode.Disabled)]
        [InlineData(null, true, MusicMode.Enabled)]
        [InlineData(true, false, MusicMode.Enabled)]
        [InlineData(false, true, MusicMode.Disabled)]
        public void MusicFollowsChoiceOverDefault(bool? choice, bool configured, MusicMode expected)
        {
            if (choice.HasValue) _env.SetMusicMode(choice.Value);
            _env.SetDefaultMusicMode(configured);
            _env.Initialize();
            Host.Step();
            Assert.Equal(expected, _env.GetActiveMusicMode());
            Assert.Equal(expected == MusicMode.Enabled, Music.IsPlaying);
            // The default counts as active just when no choice was made, even if choice and
            // default would give the same result.
            Assert.Equal(!choice.HasValue, _audio.IsActiveDefaultMusicMode);
        }

        [Theory]
        [InlineData(null, true, EcoMode.Enabled)]
        [InlineData(false, true, EcoMode.Disabled)]
        [InlineData(true, false, EcoMode.Enabled)]
        [InlineData(null, false, EcoMode.Disabled)]
        public void EcoFollowsChoiceOverDefaultAndSetsFrameRate(bool? choice, bool configured, EcoMode expected)
        {
            if (choice.HasValue) _env.SetEcoMode(choice.Value);
            _env.SetDefaultEcoMode(configured);
            _env.Initialize();
            Assert.Equal(expected, _env.GetActiveEcoMode());
            // Eco mode halves the frame rate to 30 and waits for two vertical syncs per frame
            // instead of one.
            var want = expected == EcoMode.Enabled ? (30, 2) : (60, 1);
            Assert.Equal(want, (Application.TargetFrameRate, Application.VSyncCount));
        }

        /// <summary>
        /// The player's choice keeps the music on, while the new default is still written to the
        /// preferences.
        /// </summary>
        [Fact]
        public void DefaultChangeAfterPlayerChoiceIsOnlyStored()
        {
            _env.SetMusicMode(true);
            _env.Initialize();
            Host.Step();
            _env.SetDefaultMusicMode(false);
            Host.Step();
            Assert.True(Music.IsPlaying);
            Assert.False(_audio.IsActiveDefaultMusicMode);
            // The fallback of 9 tells a missing key apart from a stored 0.
            Assert.Equal(0, PlayerPrefs.GetInt("tcea-am-default-music-mode", 9));
        }

        /// <summary>
        /// No choice has been made, so the new default takes effect inside the call, and the music
        /// is already off before another frame runs.
        /// </summary>
        [Fact]
        public void DefaultChangeWhileDefaultIsInForceAppliesAtOnce()
        {
            _env.Initialize();
            Host.Step();
            _env.SetDefaultMusicMode(false);
            Assert.False(Music.IsPlaying);
            Assert.Equal(MusicMode.Disabled, _env.GetActiveMusicMode());
        }

        [Fact]
        public void SoundsOffSilencesEveryChannelButNotTheMusic()
        {
            _env.Initialize();
            Host.Step();
            _env.SetSoundsMode(false);
            // Drops the music's own start, so an empty list means that none of the four sounds got
            // through.
            Audio.Started.Clear();
            var sounds = _env.GetAudioManager();
            sounds.PlayBtnClick(); sounds.PlayWinSfx(); sounds.PlayKavloSfx(); sounds.PlayRollMany();
            Assert.Empty(Audio.Started);
            // Sounds are silenced by disabling each channel's audio source. The music player's
            // source is not among these streams, which is why it plays on.
            Assert.All(_audio.AudioHandler.GetAudioStreams(), s => Assert.False(s.m_AudioSource.Enabled));
            Assert.True(Music.IsPlaying);
            _env.SetSoundsMode(true);
            sounds.PlayBtnClick();
            // Exactly one click shows that the sounds requested while off were discarded, not held
            // back until now.
            Assert.Equal(new[] { SoundBank.Click }, Audio.Clips);
        }

        /// <summary>
        /// Before Initialize a setter reaches the preferences but not the engine, and the active
        /// eco mode reads None. Initialize then picks up the stored choices and applies them.
        /// </summary>
        [Fact]
        public void NothingIsAppliedBeforeInitialize()
        {
            Application.TargetFrameRate = 60; Application.VSyncCount = 1;
            _env.SetEcoMode(true);
            _env.SetVibroMode(true);
            _env.SetMusicMode(true);
            Host.Step();
            Assert.Equal((60, 1), (Application.TargetFrameRate, Application.VSyncCount));
            Assert.False(HapticFeedback.IsEnabled);
            Assert.False(Music.IsPlaying);
            Assert.Equal(1, PlayerPrefs.GetInt("tcev-vm-preferred-mode"));
            Assert.Equal(EcoMode.None, _env.GetActiveEcoMode());
            _env.Initialize();
            Assert.True(HapticFeedback.IsEnabled);
            Assert.Equal((30, 2), (Application.TargetFrameRate, Application.VSyncCount));
        }

        [Fact]
        public void HapticTapsOnlyWhenVibrationIsOn()
        {
            var taps = new List<HapticStrength>();
            void Record(HapticStrength s) => taps.Add(s);
            // The event is static and would outlive this test, so the finally block removes the
            // handler. A named function is used because the same handler must be given again to
            // remove it.
            HapticFeedback.Played += Record;
            try
            {
                _env.Initialize();
                var vibro = _env.GetVibroManager();
                // Vibration is off on a fresh install, so this tap must leave no record.
                vibro.PlayHeavyFeedback();
                Assert.Empty(taps);
                _env.SetVibroMode(true);
                vibro.PlaySoftFeedback(); vibro.PlayMediumFeedback(); vibro.PlayHeavyFeedback();
                Assert.Equal(new[] { HapticStrength.Light, HapticStrength.Medium, HapticStrength.Heavy }, taps);
            }
            finally { HapticFeedback.Played -= Record; }
        }

        // Stored values outside the written ones: any positive choice is on, any negative off;
        // a music default is on only at 1, an eco default is off only at 0.
        [Theory]
        [InlineData("tcea-am-preferred-music-mode", 7, true)]
        [InlineData("tcea-am-preferred-music-mode", -4, false)]
        [InlineData("tcea-am-default-music-mode", 2, false)]
        [InlineData("tcee-em-default-mode", 5, true)]
        [InlineData("tcee-em-preferred-mode", -9, false)]
        public void OddStoredValuesReadByTheirSign(string key, int stored, bool on)
        {
            // The value goes straight into the preferences, past the setters, and must be there
            // before Initialize reads it. For example, 2 as the music default reads as off, while
            // 5 as the eco default reads as on.
            PlayerPrefs.SetInt(key, stored);
            _env.Initialize();
            // The key's prefix decides which mode is read: "tcea" keys belong to music, the others
            // in the table to eco.
            bool actual = key.StartsWith("tcea") ? _env.GetActiveMusicMode() == MusicMode.Enabled : _env.GetActiveEcoMode() == EcoMode.Enabled;
            Assert.Equal(on, actual);
        }

        [Fact]
        public void ModeChangeSourcesAreNotProvided()
        {
            Assert.Throws<NotImplementedException>(() => _env.OnEcoModeChangedEvent());
            Assert.Throws<NotImplementedException>(() => _env.OnMusicModeChangedEvent());
        }
    }

    /// <summary>
    /// Does not derive from EnvTest, because it needs two engines one after the other on the same
    /// folder.
    /// </summary>
    public class EcoRestartTests
    {
        [Fact]
        public void EcoChoiceSurvivesARestart()
        {
            var dir = Path.Combine(Path.GetTempPath(), "kavlo-eco-" + Guid.NewGuid().ToString("N"));
            try
            {
                // Disposing of the first host stands for closing the game; the second can learn of
                // the choice just from what was saved in the folder.
                using (new TestHost(new EngineOptions { DataDir = dir }))
                {
                    var eco = new EcoManager();
                    eco.Initialize();
                    eco.SetMode(EcoMode.Enabled);
                }
                // Puts back the non-eco values, so the 30 and 2 found below must come from the
                // second Initialize and not be left over from the first session.
                Application.TargetFrameRate = 60; Application.VSyncCount = 1;
                using (new TestHost(new EngineOptions { DataDir = dir }))
                {
                    var eco = new EcoManager();
                    eco.Initialize();
                    Assert.Equal(EcoMode.Enabled, eco.ActiveMode);
                    Assert.Equal((30, 2), (Application.TargetFrameRate, Application.VSyncCount));
                }
            }
            finally
            {
                Application.TargetFrameRate = 60; Application.VSyncCount = 1;
                // A folder that cannot be deleted is ignored, so cleanup neither fails the test
                // nor hides an earlier assertion failure.
                try { Directory.Delete(dir, true); } catch { }
            }
        }
    }
}
