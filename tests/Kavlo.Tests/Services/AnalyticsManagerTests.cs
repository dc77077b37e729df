/*
 * Checks which events the analytics manager sends, under which names and parameters, and to which
 * of its four sinks. All the fake sinks write into one shared SinkRecord, so the order across
 * sinks is visible and a normal event counts as four calls. Events sent once only are remembered
 * in PlayerPrefs; a second manager built in the same test stands for a later run that reads them
 * back.
 */
using Kavlo.Core.Analytics;
using Kavlo.Runtime;
using Kavlo.Tests.Framework;

namespace Kavlo.Tests.Services
{
    public class AnalyticsManagerTests : HostedTest
    {
        readonly SinkRecord _sent = new();
        readonly AnalyticsManager _analytics;

        public AnalyticsManagerTests()
        {
            _analytics = NewManager();
        }

        /// <summary>
        /// The argument order fixes the order of sending. A manager made here shares _sent with the
        /// first, so call counts add up over both.
        /// </summary>
        AnalyticsManager NewManager() => new AnalyticsManager(new FakeSink("metrics", _sent), new FakeSink("mobile", _sent),
            new FakeSink("social", _sent), new FakeSink("attribution", _sent));

        [Fact]
        public void Every_event_goes_to_the_four_sinks_in_order_with_the_same_map()
        {
            _analytics.LogSearchOnlineGame("classic");
            Assert.Equal(new[] { "metrics", "mobile", "social", "attribution" }, _sent.Calls.Select(c => c.sink));
            Assert.All(_sent.Calls, c => Assert.Equal("online_search_start", c.name));
            // One and the same map object reaches all the sinks, so a sink that changed it would
            // change it for the others.
            Assert.All(_sent.Calls, c => Assert.Same(_sent.Calls[0].args, c.args));
        }

        [Fact]
        public void Once_only_events_are_sent_once_per_installation_and_migrated_names_never()
        {
            _analytics.LogFirstOpen();
            NewManager().LogFirstOpen(); // a later run reads the stored list
            // Four calls are one event at four sinks, so the second manager has sent nothing. The
            // stored list ends each name with a bar.
            Assert.Equal(4, _sent.Calls.Count);
            Assert.Equal("first_open|", PlayerPrefs.GetString(AnalyticsManager.PrefsKeys.LoggedOnce, ""));

            // WriteEvents only marks a name as sent. The matching log call then stays silent, and
            // a null or empty list leaves the stored text as it is.
            _analytics.WriteEvents(new List<string> { "15EndGame_BeforeD8" });
            _analytics.Log15EndGameBeforeD8();
            _analytics.WriteEvents(null);
            _analytics.WriteEvents(new List<string>());
            Assert.Equal(4, _sent.Calls.Count);
            Assert.Equal("first_open|15EndGame_BeforeD8|", PlayerPrefs.GetString(AnalyticsManager.PrefsKeys.LoggedOnce, ""));
        }

        [Fact]
        public void N_day_retention_sends_each_table_day_once()
        {
            // Only listed days that are in the retention table count, so 0 and 4 send nothing. The
            // second manager finds 3 already stored and sends 5 once, although 5 is passed twice.
            _analytics.LogNDayRetention(new List<int> { 0, 3, 4 });
            NewManager().LogNDayRetention(new List<int> { 0, 3, 4, 5, 5 });
            Assert.Equal(new[] { "n_day_3", "n_day_5" }, _sent.Names("metrics"));
            Assert.Equal("3|5|", PlayerPrefs.GetString(AnalyticsManager.PrefsKeys.LoggedNDays, ""));
        }

        /// <summary>
        /// The count itself is excluded: 4 sends day 3, 8 sends 3, 5 and 7, and 31 is needed to
        /// reach day 30.
        /// </summary>
        [Theory]
        [InlineData(0, new int[0])]
        [InlineData(4, new[] { 3 })]
        [InlineData(8, new[] { 3, 5, 7 })]
        [InlineData(31, new[] { 3, 5, 7, 10, 14, 21, 28, 30 })]
        public void R_and_s_day_retention_walk_every_day_below_the_count(int count, int[] expected)
        {
            _analytics.LogRDayRetention(count);
            // The s days have their own memory; the r days just sent do not hold them back.
            _analytics.LogSDayRetention(count);
            Assert.Equal(expected.Select(d => "r_day_" + d).Concat(expected.Select(d => "s_day_" + d)), _sent.Names("mobile"));
            // Raising the count by one adds day 0, 4, 8 or 31, none of which is in the table, and
            // the days already sent are not repeated.
            _analytics.LogRDayRetention(count + 1);
            Assert.Equal(expected.Length * 2, _sent.Names("mobile").Count());
        }

        [Fact]
        public void Days_written_by_the_migration_are_not_sent_again()
        {
            // Days 3 and 5 are marked for r, and day 7 for n. The r walk below 8 still sends day
            // 7, because the lists are separate, and the n call sends only day 10.
            _analytics.WriteRDays(new List<int> { 3, 5 });
            _analytics.WriteNDays(new List<int> { 7 });
            _analytics.WriteSDays(null);
            _analytics.LogRDayRetention(8);
            _analytics.LogNDayRetention(new List<int> { 7, 10 });
            Assert.Equal(new[] { "r_day_7", "n_day_10" }, _sent.Names("social"));
        }

        /// <summary>
        /// Each row holds a call and then pairs of event name and described parameters, in the
        /// order sent. LogGameEnd gives two pairs: game_end, then game_win or game_lose. Values
        /// without a type mark are strings, so multiply=True is the text "True" and not a boolean.
        /// </summary>
        public static IEnumerable<object[]> Catalogue() => new[]
        {
            Row(a => a.LogGameStart("Solo", false, false), "game_continue", "game_type=Solo"),
            Row(a => a.LogGameStart("Classic", true, true), "game_start", "game_type=Classic;is_new_game=True(bool);multiplayer=True(bool)"),
            Row(a => a.LogGameEnd("Classic", true, false), "game_end", "win=False;game_type=Classic;multiplayer=True(bool)", "game_lose", "game_type=Classic;multiplayer=True(bool)"),
            Row(a => a.LogGameEnd("Triples", false, true), "game_end", "win=True;game_type=Triples;multiplayer=False(bool)", "game_win", "game_type=Triples;multiplayer=False(bool)"),
            Row(a => a.LogDailyGiftCollect(true), "daily_gift_collect", "multiply=True"),
            Row(a => a.LogAdsConsentDialogResult(false), "mediation_consent_dialog_result", "personalized_ads_enabled=False(bool)"),
            Row(a => a.LogRateDialogResult(4), "rate_dialog_result", "stars=4(int)"),
            Row(a => a.LogChatPannelSend("emoji", "smile"), "chat_pannel_send", "type=emoji;message=smile"),
            Row(a => a.LogSearchOnlineComplete(true), "online_search_complete", "success=True(bool)"),
            Row(a => a.LogDesignDiceChanged("Ruby"), "design_dice_changed", "design=Ruby"),
            Row(a => a.LogTutorialStepComplete("learnrollnsave"), "tutorial_step_complete_learnrollnsave", ""),
            Row(a => a.LogLiveOpsLevelStart(250, "L7", 0), "liveops_level_start_NightOfMuseum_250_L7_0x0", ""),
            Row(a => a.LogLiveOpsLevelFinish(1200, "L2", 5), "liveops_level_finish_NightOfMuseum_1200_L2_5x5", ""),
            Row(a => a.LogLiveOpsFinish("win", "final"), "liveops_finish_postcartds_NightOfMuseumwin_final", ""),
            Row(a => a.LogLiveOpsOnBoarding(), "liveops_onboardingNightOfMuseum", ""),
            Row(a => a.LogLiveOpsPopUpOpen("reward"), "liveops_popup_open_NightOfMuseum_reward", ""),
            Row(a => a.LogTournamentsOpen(), "tournaments_open", ""),
            Row(a => a.LogProfieUpdate(), "profile_update", ""),
            Row(a => a.LogKavlo(), "roll_kavlo", ""),
            Row(a => a.LogInterAdsClose(), "inter_close", ""),
        };

        static object[] Row(Action<AnalyticsManager> act, params string[] expected) => new object[] { act, expected };

        [Theory]
        [MemberData(nameof(Catalogue))]
        public void Catalogue_names_and_parameters_in_order(Action<AnalyticsManager> act, string[] expected)
        {
            act(_analytics);
            // One sink is enough here, since a normal event reaches all four alike; keeping them
            // all would repeat each pair.
            var metrics = _sent.Calls.Where(c => c.sink == "metrics").ToList();
            var seen = metrics.SelectMany(c => new[] { c.name, Describe(c.args) }).ToArray();
            Assert.Equal(expected.Length == 1 ? new[] { expected[0], "" } : expected, seen);
        }

        [Fact]
        public void Rounds_won_or_lost_reach_only_the_attribution_sink()
        {
            _analytics.LogRoundEnd("Classic", true, false, true);
            // round_end goes to the four sinks and round_win follows as a fifth call, for
            // attribution alone.
            Assert.Equal(new[] { "round_end", "round_end", "round_end", "round_end", "round_win" }, _sent.Calls.Select(c => c.name));
            Assert.Equal("attribution", _sent.Calls.Last().sink);
            Assert.Equal("win=True;multiplayer=False(bool);game_type=Classic;real_user=True", Describe(_sent.Calls[0].args));
        }

        [Fact]
        public void A_failing_sink_does_not_keep_the_event_from_the_others()
        {
            // The second sink throws and the third is null. The fourth must still get the event,
            // and the warning must name it.
            var a = new AnalyticsManager(new FakeSink("metrics", _sent), new Throwing(), null, new FakeSink("attribution", _sent));
            using var log = new LogRecorder();
            a.LogAppOpen();
            Assert.Equal(new[] { "metrics", "attribution" }, _sent.Calls.Select(c => c.sink));
            Assert.True(log.Contains(LogLevel.Warning, "app_open"));
        }

        sealed class Throwing : Vesk.Core.IEventsLogger
        {
            public void LogEvent(string eventName, Dictionary<string, object> args = null) => throw new InvalidOperationException("down");
        }

        /// <summary>
        /// Writes the map as key=value pairs in its own order and marks booleans and integers, so a
        /// changed order or a value sent as text instead of a number fails the comparison. A null
        /// map gives an empty text.
        /// </summary>
        static string Describe(Dictionary<string, object> args) => args == null ? "" : string.Join(";", args.Select(kv => kv.Key + "=" + kv.Value switch
        {
            bool b => b + "(bool)",
            int i => i + "(int)",
            var v => v?.ToString(),
        }));
    }
}
