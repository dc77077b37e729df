/*
 * Checks how remote configuration texts become stored settings, how stored settings read back, and
 * how the migration carries old preference values over once. Config.Accept takes remote names with
 * their texts and stores what it accepts in PlayerPrefs; the AppConfig properties read from there
 * and fall back to a default when a value is missing or unfit. PlayerPrefs.Store is static and
 * shared, so the constructor and Dispose both put in a fresh one. xUnit makes a new instance for
 * each case, so theory rows do not see each other's values.
 */
using Kavlo.Core.Data.Local;
using Kavlo.Core.Migration;
using Kavlo.Runtime;
using AppConfig = Kavlo.Config.Application;

namespace Kavlo.Tests.Data
{
    public class ConfigAndMigrationTests : IDisposable
    {
        public ConfigAndMigrationTests() { PlayerPrefs.Store = PrefsStore.InMemory(); }
        public void Dispose() { PlayerPrefs.Store = PrefsStore.InMemory(); }

        [Fact]
        public void FreshStoreReadsTheBuiltInDefaults()
        {
            // No dictionary and an empty one are both legal and change nothing.
            Config.Accept(null);
            Config.Accept(new Dictionary<string, string>());
            Assert.Equal((500, 100, 50, 100, 3600, 3, 35000, 0, 500), (AppConfig.StartBalance, AppConfig.BalanceBaseValue, AppConfig.BonusRollPrice, AppConfig.ReRollPrice,
                AppConfig.RewardIntervalResetTime, AppConfig.DailyGiftAdMultiplierValue, AppConfig.TurnTime, AppConfig.GameMode, AppConfig.LiveEventBaseRewardValue));
            Assert.Equal((true, true, true, false, false, false, false), (AppConfig.TutorialEnabled, AppConfig.SoundsEnabled, AppConfig.MusicEnabled,
                AppConfig.VibrationEnabled, AppConfig.AutoOfflineMode, AppConfig.DarkZoneEnabled, AppConfig.EcoModeEnabled));
            Assert.Equal(("solo;triples;classic", "600-1200", "default", "cv-1"), (AppConfig.MainMenuOrder, AppConfig.AITurnTime, AppConfig.CohortName, AppConfig.ConfigVersion));
            // The style is the one text here without a built-in default, so callers have to expect
            // null.
            Assert.Null(AppConfig.ApplicationStyle);
            Assert.Equal(new[] { 150, 200, 250, 500 }, AppConfig.RewardCoinValues);
            Assert.False(Config.Meta.RemoteAppVersion.IsValid);
            // Comes after all the reads on purpose: reading a default must not store it.
            Assert.Empty(PlayerPrefs.Store.Keys);
        }

        /// <summary>
        /// The last number is what GetInt finds, and 12345 is its fallback, so a row with 12345
        /// means that nothing was stored. Spaces around 12 are ignored, -12 is out of range and
        /// 99999999999 does not fit an int. A switch is on for "1", while "true" stores 0. Game
        /// mode compares the exact case: "online" gives 1 but "Online" gives -1, as "offline" does.
        /// </summary>
        [Theory]
        [InlineData("turn_time", "abc", "tca-c-turn-time-key", 12345)]
        [InlineData("turn_time", " 12 ", "tca-c-turn-time-key", 12)]
        [InlineData("turn_time", " -12 ", "tca-c-turn-time-key", 12345)]
        [InlineData("start_balance", "99999999999", "tca-c-start-balance", 12345)]
        [InlineData("tutorial_enabled", "true", "tutorial_enabled", 0)]
        [InlineData("tutorial_enabled", "1", "tutorial_enabled", 1)]
        [InlineData("app_default_game_mode", "online-offline", "tca-c-game-mode", 0)]
        [InlineData("app_default_game_mode", "online", "tca-c-game-mode", 1)]
        [InlineData("app_default_game_mode", "Online", "tca-c-game-mode", -1)]
        [InlineData("app_default_game_mode", "offline", "tca-c-game-mode", -1)]
        public void AcceptParsesIntegersAndSwitches(string remoteKey, string text, string storedKey, int stored)
        {
            Config.Accept(new Dictionary<string, string> { [remoteKey] = text, ["unknown_key"] = "5" });
            Assert.Equal(stored, PlayerPrefs.GetInt(storedKey, 12345));
            // A remote name the game does not know is dropped, not stored under its own name.
            Assert.False(PlayerPrefs.HasKey("unknown_key"));
        }

        /// <summary>
        /// The ladder is taken whole or not at all. One piece that is no number, one negative
        /// piece, or a count other than four brings back all four defaults; 100;x;300;400 does not
        /// keep its three good pieces. Zero is allowed.
        /// </summary>
        [Theory]
        [InlineData("100;200;300", "150,200,250,500")]
        [InlineData("100;x;300;400", "150,200,250,500")]
        [InlineData("100;0;300;400", "100,0,300,400")]
        [InlineData("100;-1;300;400", "150,200,250,500")]
        [InlineData("1;2;3;4;5", "150,200,250,500")]
        public void RewardLadderNeedsExactlyFourPieces(string text, string expected)
        {
            Config.Accept(new Dictionary<string, string> { ["reward_coin_values"] = text });
            Assert.Equal(expected, string.Join(",", AppConfig.RewardCoinValues));
        }

        // Every numeric setting: a value inside its range is taken, one outside it (or no number)
        // keeps what was read before and says so once; a stored value outside it reads as the default.
        [Theory]
        [InlineData("start_balance", "0", "-1", "99999999999", 500)]
        [InlineData("balance_base_value", "0", "-5", "1e3", 100)]
        [InlineData("re_roll_price", "0", "-1", "", 100)]
        [InlineData("bonus_roll_price", "0", "-1000000", "fifty", 50)]
        [InlineData("rewards_interval_reset_time", "1", "0", "2592001", 3600)]
        [InlineData("gift_ad_multiply_value", "0", "-7", "3.5", 3)]
        [InlineData("turn_time", "1", "0", "-35000", 35000)]
        public void Every_numeric_setting_keeps_its_default_outside_its_range(string key, string lowest, string below, string bad, int def)
        {
            // Finds the range by its remote name. Single throws if no range or more than one
            // carries that name, so a renamed setting fails here at once.
            var range = new[] { Config.Ranges.StartBalance, Config.Ranges.BalanceBaseValue, Config.Ranges.ReRollPrice, Config.Ranges.BonusRollPrice,
                Config.Ranges.RewardIntervalResetTime, Config.Ranges.GiftAdMultiplier, Config.Ranges.TurnTime }.Single(r => r.Remote == key);
            Assert.Equal(def, range.Default);
            // Picks the property by stored key, so one test body serves every row. The last arm
            // takes whatever is left, which is turn time for the rows above; a new setting needs
            // its own arm or it would read the turn time.
            int Read() => range.Key switch
            {
                AppConfig.StartBalanceKey => AppConfig.StartBalance, AppConfig.BalanceBaseValueKey => AppConfig.BalanceBaseValue, AppConfig.ReRollPriceKey => AppConfig.ReRollPrice,
                AppConfig.BonusRollPriceKey => AppConfig.BonusRollPrice, AppConfig.RewardIntervalResetTimeKey => AppConfig.RewardIntervalResetTime,
                AppConfig.GiftAdMultiplierValueKey => AppConfig.DailyGiftAdMultiplierValue, _ => AppConfig.TurnTime,
            };
            // One text lies under the range; the other is no whole number, overflows, or lies
            // outside the range as well, as 2592001 does for the reward interval. Each gets its
            // own recorder, so the single warning is counted per refusal.
            foreach (var text in new[] { below, bad })
            {
                using var log = new LogRecorder();
                Config.Accept(new Dictionary<string, string> { [key] = text });
                Assert.Equal(def, Read());
                // The refused value must not be stored at all; a correct read alone could also
                // come from a bad value hidden by the default.
                Assert.False(PlayerPrefs.HasKey(range.Key));
                Assert.Single(log.Lines, e => e.level == LogLevel.Warning && e.line.Contains(key));
            }
            // The lower bound itself belongs to the range.
            Config.Accept(new Dictionary<string, string> { [key] = lowest });
            Assert.Equal(int.Parse(lowest), Read());
            // A refused value leaves an accepted one in place.
            Config.Accept(new Dictionary<string, string> { [key] = below });
            Assert.Equal(int.Parse(lowest), Read());

            // Stored by an older build that took anything: read as the default, one warning for many
            // reads (the game reads a stored turn time with its own rule).
            if (key == "turn_time") return;
            // Written directly, past Accept and its check. For start_balance this stores -1 - 1000
            // = -1001, which only the read can still refuse.
            PlayerPrefs.SetInt(range.Key, int.Parse(below) - 1000);
            using (var log = new LogRecorder())
            {
                Assert.Equal(def, Read());
                Assert.Equal(def, Read());
                Assert.Single(log.Lines, e => e.level == LogLevel.Warning && e.line.Contains(range.Key));
            }
        }

        /// <summary>
        /// The text must hold two numbers with the smaller first, and it is handed back as text.
        /// 900-400 is not swapped but refused, and the leading minus of -5-100 makes that one unfit
        /// too.
        /// </summary>
        [Theory]
        [InlineData("400-900", "400-900")]
        [InlineData("900-400", "600-1200")]
        [InlineData("-5-100", "600-1200")]
        [InlineData("fast", "600-1200")]
        public void The_bot_time_needs_two_times_least_first(string text, string read)
        {
            Config.Accept(new Dictionary<string, string> { ["ai_turn_time"] = text });
            Assert.Equal(read, AppConfig.AITurnTime);
        }

        /// <summary>
        /// The first cohort name stays: b arrives later and a is still read. An empty menu order
        /// counts as a value, so it is read back as it came and not replaced by the default.
        /// </summary>
        [Fact]
        public void TextsAreStoredAsTheyComeAndTheCohortOnlyOnce()
        {
            Config.Accept(new Dictionary<string, string> { ["cohort_name"] = "a", ["main_menu_order"] = "", ["app_default_app_style"] = "night" });
            Config.Accept(new Dictionary<string, string> { ["cohort_name"] = "b" });
            Assert.Equal(("a", "", "night"), (AppConfig.CohortName, AppConfig.MainMenuOrder, AppConfig.ApplicationStyle));
        }

        [Fact]
        public void AppVersionRecordRoundTripsAndBrokenJsonKeepsTheStoredOne()
        {
            // The two platform records differ only in Required, so IsRequired being true below
            // shows that the Android one was chosen.
            Config.Accept(new Dictionary<string, string> { ["app_version_info"] =
                "{\"AndroidVersion\":{\"VersionCode\":7,\"VersionName\":\"1.7\",\"Required\":\"1\"},\"iOSVersion\":{\"VersionCode\":7,\"VersionName\":\"1.7\",\"Required\":\"0\"}}" });
            using var log = new LogRecorder();
            // The broken record travels with a good turn_time, to show that one unreadable entry
            // does not stop the others from being stored.
            Config.Accept(new Dictionary<string, string> { ["app_version_info"] = "{not json", ["turn_time"] = "9" });
            var info = Config.Meta.RemoteAppVersion;
            Assert.True(info.IsValid);
            Assert.True(info.CurrentPlatform.IsRequired);
            Assert.Equal(9, AppConfig.TurnTime);
            Assert.True(log.Contains(LogLevel.Warning, "unreadable app_version_info"));
        }

        /// <summary>
        /// Each value is stored under a real key but in a form its reader cannot use: text where an
        /// int belongs, an int where text belongs, and broken JSON. The text "35" is not converted,
        /// so the turn time reads 35000.
        /// </summary>
        [Fact]
        public void WrongTypedStoredValuesReadAsDefaults()
        {
            PlayerPrefs.SetString(AppConfig.TurnTimeKey, "35");
            PlayerPrefs.SetInt(AppConfig.AITurnTimeKey, 5);
            PlayerPrefs.SetString(Config.Meta.AppVersionInfoKey, "][");
            Assert.Equal((35000, "600-1200"), (AppConfig.TurnTime, AppConfig.AITurnTime));
            Assert.False(Config.Meta.RemoteAppVersion.IsValid);
        }

        /// <summary>
        /// Only the fixed start or end of each block is compared, since what lies between depends
        /// on the machine and the build.
        /// </summary>
        [Fact]
        public void DiagnosticBlocksStartWithTwoBreaksAndTheirHeader()
        {
            Assert.StartsWith("\n\n__APP INFO__\n[version] ", Config.Meta.ApplicationInfo);
            Assert.EndsWith("[orientation] Portrait", Config.Meta.ScreenInfo);
            Assert.Equal("NightOfMuseum", Config.Immutable.LiveEventID);
            Assert.StartsWith("https://", Config.Immutable.PrivacyPolicyURL);
        }

        /// <summary>
        /// Collects what the migration reports. The lists only grow, and the same recorder serves
        /// both Migrate calls, so they are compared before the second one.
        /// </summary>
        sealed class Recorder : IRetentionRecorder
        {
            public List<int> N = new(), R = new(), S = new();
            public List<string> E = new();
            public void WriteNDays(List<int> d) => N.AddRange(d);
            public void WriteRDays(List<int> d) => R.AddRange(d);
            public void WriteSDays(List<int> d) => S.AddRange(d);
            public void WriteEvents(List<string> e) => E.AddRange(e);
        }

        [Fact]
        public void MigrationCarriesOldValuesOverOnce()
        {
            using var folder = new DataFolder();
            using var h = folder.Start();
            var repo = Frames.Repository(h);
            // The rest of each key decides where it goes: n_day_7 is reported as N day 7, s_day_30
            // as S day 30, and 15EndGame_BeforeD8 as an event. No r key is set, so the R list must
            // stay empty.
            PlayerPrefs.SetInt("GameSession-Idn_day_7", 1);
            PlayerPrefs.SetInt("GameSession-Ids_day_30", 1);
            PlayerPrefs.SetInt("GameSession-Id15EndGame_BeforeD8", 1);
            // Wins and losses are added up to the total games. int.MaxValue + 4 would wrap to a
            // negative number, so the sum has to stop at int.MaxValue.
            PlayerPrefs.SetInt("application-user-wins-count", int.MaxValue);
            PlayerPrefs.SetInt("application-user-loses-count", 4);
            PlayerPrefs.SetInt("user-app-first-open-time", 1700000000);
            var rec = new Recorder();
            new MigrationManager(null, repo, rec).Migrate();
            Assert.Equal((new[] { 7 }, new int[0], new[] { 30 }), (rec.N.ToArray(), rec.R.ToArray(), rec.S.ToArray()), new TupleOfArrays());
            Assert.Equal(new[] { "15EndGame_BeforeD8" }, rec.E);
            Assert.Equal((int.MaxValue, 1700000000), (repo.AGetTotalGames(), repo.GetAppFirstOpenTime()));
            Assert.Equal(2, PlayerPrefs.GetInt("tcm-mm-app-version"));
            // Set to a value the old counters cannot give. A second migration that ran again would
            // put int.MaxValue back, so a 3 afterwards proves that the stored version 2 stopped
            // it.
            repo.ASetTotalGames(3);
            new MigrationManager(null, repo, rec).Migrate();
            Assert.Equal(3, repo.AGetTotalGames());
            // The old keys are left in place, so it is the version number and not their absence
            // that prevents a repeat.
            Assert.True(PlayerPrefs.HasKey("application-user-wins-count"));
        }

        /// <summary>
        /// Arrays inside a tuple are compared by reference by default, so equal content in two
        /// arrays would fail; SequenceEqual compares the elements. A constant hash is valid because
        /// equal values still get equal hashes.
        /// </summary>
        sealed class TupleOfArrays : IEqualityComparer<(int[], int[], int[])>
        {
            public bool Equals((int[], int[], int[]) a, (int[], int[], int[]) b) => a.Item1.SequenceEqual(b.Item1) && a.Item2.SequenceEqual(b.Item2) && a.Item3.SequenceEqual(b.Item3);
            public int GetHashCode((int[], int[], int[]) obj) => 0;
        }

        /// <summary>
        /// The null repository makes the migration fail, as the null first argument also stands in
        /// the passing test above. The version is stored all the same, so a failing migration is
        /// tried once and does not hold up later starts.
        /// </summary>
        [Fact]
        public void FailedMigrationIsLoggedAndNotRepeated()
        {
            using var log = new LogRecorder();
            new MigrationManager(null, null, new Recorder()).Migrate();
            Assert.True(log.Contains(LogLevel.Error, "MigrationManager: migration to 2 failed"));
            Assert.Equal(2, PlayerPrefs.GetInt("tcm-mm-app-version"));
        }

        /// <summary>
        /// The result is a long because the negative of int.MinValue, 2147483648, is one more than
        /// an int can hold.
        /// </summary>
        [Theory]
        [InlineData(int.MinValue, 2147483648L)]
        [InlineData(-5, 5L)]
        [InlineData(int.MaxValue, 2147483647L)]
        public void GuestNumbersAreNeverNegative(int hash, long expected) => Assert.Equal(expected, GuestName.NonNegative(hash));
    }
}
