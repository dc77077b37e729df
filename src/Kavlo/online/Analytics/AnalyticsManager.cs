/*
 * Offers game code a method for each analytics event and passes the events on to the sinks through
 * LogAll. LogOnceAll and the retention methods first consult a record in the preferences, so that
 * an event already noted there is not sent again. The Write methods merge entries into those same
 * records without sending anything, which marks the entries as already reported. LogRoundEnd also
 * addresses one sink by its index, so the order of the sink array matters beyond the sending
 * order.
 */
using Kavlo.Core.Migration;
using Vesk.Connect;
using Vesk.Core;

namespace Kavlo.Core.Analytics
{
    /// <summary>
    /// The one entry for analytics: each operation names an event of the catalogue, builds its
    /// parameters and sends it to the four sinks (metrics, mobile services, social, attribution,
    /// always in that order). Keeps the once-only events and the reported retention days in the
    /// preferences store, reading and writing them whole on every call.
    /// </summary>
    public class AnalyticsManager : IRetentionRecorder
    {
        /// <summary>
        /// These strings locate records already saved on devices. Changing one makes the old record
        /// unreachable, and the events it held back would be sent again.
        /// </summary>
        public static class PrefsKeys
        {
            /// <summary>
            /// The N, R and S series have separate records, so day 7 can be reported once in each
            /// of them.
            /// </summary>
            public const string LoggedNDays = "tca-am-n-days";
            public const string LoggedRDays = "tca-am-r-days";
            public const string LoggedSDays = "tca-am-s-days";
            public const string LoggedOnce = "tca-am-logged-once";
        }

        /// <summary>
        /// Days outside this list are neither sent nor recorded by the retention methods. A day
        /// added later, say 45, goes out at the next R or S call with a day above 45, even for a
        /// long-standing player, because the record does not hold it yet.
        /// </summary>
        public static readonly IReadOnlyList<int> LogRetentionDays = new[] { 3, 5, 7, 10, 14, 21, 28, 30, 60, 90, 120, 150, 180, 250, 360 };

        /// <summary>
        /// The four typed properties are filled by the public constructor only and stay null when
        /// the internal one is used directly. Sending goes through _sinks and does not read them.
        /// </summary>
        public SocialConnect VSocial { get; }
        public MobileServicesConnect VMobileServices { get; }
        public MetricsConnect VMetrics { get; }
        public AttributionConnect VAttribution { get; }

        /// <summary>
        /// Index 3 must remain the attribution sink, because LogRoundEnd picks it by position. An
        /// entry may be null.
        /// </summary>
        readonly IEventsLogger[] _sinks;

        /// <summary>
        /// The parameters are not in sending order: social comes first here but third in the array.
        /// With its first argument typed as IEventsLogger, the chained call binds to the interface
        /// constructor, which fills _sinks before this body runs.
        /// </summary>
        public AnalyticsManager(SocialConnect social, MobileServicesConnect mobileServices, MetricsConnect metrics, AttributionConnect attribution)
            : this((IEventsLogger)metrics, mobileServices, social, attribution)
        {
            VSocial = social;
            VMobileServices = mobileServices;
            VMetrics = metrics;
            VAttribution = attribution;
        }

        /// <summary>Over any four sinks, given in sending order.</summary>
        internal AnalyticsManager(IEventsLogger metrics, IEventsLogger mobileServices, IEventsLogger social, IEventsLogger attribution)
        {
            _sinks = new[] { metrics, mobileServices, social, attribution };
        }

        // ---- dispatch ----

        public void LogAll(string eventName, Dictionary<string, object> args = null)
        {
            // The sinks receive the same dictionary instance one after another, so a sink that
            // changed it would change what the later ones see. A null args is passed on as null.
            foreach (var sink in _sinks)
            {
                // A null sink stands for a service that is not there and is passed over.
                if (sink == null) continue;
                // One failing sink must not keep the event from the others.
                try { sink.LogEvent(eventName, args); }
                catch (Exception e) { Log.Warning("AnalyticsManager: a sink failed on " + eventName + ": " + e.Message); }
            }
        }

        /// <summary>
        /// The record is keyed by event name alone, so a second call with the same name but other
        /// args sends nothing.
        /// </summary>
        public void LogOnceAll(string eventName, Dictionary<string, object> args = null)
        {
            var once = VeskPlayerPrefs.GetStringList(PrefsKeys.LoggedOnce) ?? new List<string>();
            if (once.Contains(eventName, StringComparer.Ordinal)) return;
            // Sending comes before recording, so an interruption between the two leads to a repeat
            // and not to a lost event. LogAll catches what a sink throws, so the name is recorded
            // even when a sink failed.
            LogAll(eventName, args);
            once.Add(eventName);
            VeskPlayerPrefs.SetArray(PrefsKeys.LoggedOnce, once);
        }

        // ---- bookkeeping written by the migration ----

        public void WriteEvents(List<string> events)
        {
            // An empty list leaves the store untouched. Otherwise the names are only recorded, and
            // LogOnceAll will stay silent for them from then on.
            if (events == null || events.Count == 0) return;
            var once = VeskPlayerPrefs.GetStringList(PrefsKeys.LoggedOnce) ?? new List<string>();
            // The check runs against the growing list, so a name repeated in the input is added
            // once; null and empty names are dropped.
            foreach (var e in events) if (!string.IsNullOrEmpty(e) && !once.Contains(e, StringComparer.Ordinal)) once.Add(e);
            VeskPlayerPrefs.SetArray(PrefsKeys.LoggedOnce, once);
        }

        public void WriteNDays(List<int> nDays) => WriteDays(PrefsKeys.LoggedNDays, nDays);
        public void WriteRDays(List<int> rDays) => WriteDays(PrefsKeys.LoggedRDays, rDays);
        public void WriteSDays(List<int> sDays) => WriteDays(PrefsKeys.LoggedSDays, sDays);

        /// <summary>
        /// Merges without removing: a stored 3, 5 and an input of 5, 7, 7 give 3, 5, 7. The input
        /// is not filtered by LogRetentionDays.
        /// </summary>
        static void WriteDays(string key, List<int> days)
        {
            if (days == null || days.Count == 0) return;
            var set = ReadDays(key);
            foreach (var d in days) if (!set.Contains(d)) set.Add(d);
            VeskPlayerPrefs.SetIntArray(key, set);
        }

        /// <summary>
        /// When the store returns null the whole chain is skipped and an empty list results.
        /// Otherwise ToList makes a new list, which the callers extend before writing it back.
        /// </summary>
        static List<int> ReadDays(string key) => VeskPlayerPrefs.GetIntList(key)?.Distinct().ToList() ?? new List<int>();

        // ---- retention ----

        public void LogNDayRetention(List<int> nDays)
        {
            // The caller names the exact days here, unlike the R and S series, which work from a
            // day count. With 3 stored and 3, 4, 5 passed, only n_day_5 is sent: 3 is recorded and
            // 4 is not a reporting day.
            var set = ReadDays(PrefsKeys.LoggedNDays);
            if (nDays != null)
                foreach (var day in nDays)
                {
                    // Checked against the growing set, so a day listed twice is still sent once.
                    if (!LogRetentionDays.Contains(day) || set.Contains(day)) continue;
                    LogAll(PredefinedEvent.NDay(day));
                    set.Add(day);
                }
            // Reached even when nDays is null or nothing new was sent; the list is then written
            // back with repeats removed.
            VeskPlayerPrefs.SetIntArray(PrefsKeys.LoggedNDays, set);
        }

        /// <summary>
        /// The key and the name builder belong together: a mismatched pair would check one series
        /// and send another.
        /// </summary>
        public void LogRDayRetention(int day) => LogCountRetention(PrefsKeys.LoggedRDays, day, PredefinedEvent.RDay);
        public void LogSDayRetention(int day) => LogCountRetention(PrefsKeys.LoggedSDays, day, PredefinedEvent.SDay);

        void LogCountRetention(string key, int day, Func<int, string> name)
        {
            var set = ReadDays(key);
            // The bound is exclusive and earlier days are caught up. With an empty record, day 7
            // sends days 3 and 5, and 7 itself goes out once the method is called with 8 or more.
            // Zero or a negative day sends nothing.
            for (int d = 0; d < day; d++)
            {
                if (set.Contains(d) || !LogRetentionDays.Contains(d)) continue;
                LogAll(name(d));
                set.Add(d);
            }
            VeskPlayerPrefs.SetIntArray(key, set);
        }

        // ---- catalogue ----

        static string FlagText(bool value) => value.ToString();

        public void LogFirstOpen() => LogOnceAll(PredefinedEvent.FirstOpen);
        public void LogAppOpen() => LogAll(PredefinedEvent.AppOpen);
        public void LogAdsConsentDialogOpen() => LogAll(PredefinedEvent.AdsConsentDialogOpen);

        public void LogAdsConsentDialogResult(bool personalizedAdsEnabled) => LogAll(PredefinedEvent.AdsConsentDialogResult,
            new Dictionary<string, object> { [PredefinedEvent.Args.PersonalizedAdsEnabled] = personalizedAdsEnabled });

        public void LogTutorialStart() => LogAll(PredefinedEvent.TutorialStart);
        /// <summary>
        /// The step becomes part of the event name, so each step is an event of its own without
        /// parameters.
        /// </summary>
        public void LogTutorialStepComplete(string step) => LogAll(PredefinedEvent.TutorialStepComplete(step));
        public void LogTutorialSkip() => LogAll(PredefinedEvent.TutorialSkip);
        public void LogTutorialClose() => LogAll(PredefinedEvent.TutorialClose);
        public void LogTutorialComplete() => LogAll(PredefinedEvent.TutorialComplete);

        public void LogGameStart(string gameType, bool isNewGame, bool multiplayer)
        {
            // A resumed game is sent as game_continue with its type only, and the multiplayer flag
            // is not passed on. As a result, is_new_game is always true in the game_start event
            // below.
            if (!isNewGame) { LogGameContinue(gameType); return; }
            LogAll(PredefinedEvent.GameStart, new Dictionary<string, object>
            {
                [PredefinedEvent.Args.GameType] = gameType,
                [PredefinedEvent.Args.IsNewGame] = isNewGame,
                [PredefinedEvent.Args.Multiplayer] = multiplayer,
            });
        }

        public void LogGameContinue(string gameType) => LogAll(PredefinedEvent.GameContinue,
            new Dictionary<string, object> { [PredefinedEvent.Args.GameType] = gameType });

        /// <summary>
        /// Sends two events, game_end and then game_win or game_lose, so a caller must not log the
        /// win or loss separately or it is counted twice. The win parameter travels as the text
        /// True or False, multiplayer as a bool.
        /// </summary>
        public void LogGameEnd(string gameType, bool multiplayer, bool won)
        {
            LogAll(PredefinedEvent.GameEnd, new Dictionary<string, object>
            {
                [PredefinedEvent.Args.Win] = FlagText(won),
                [PredefinedEvent.Args.GameType] = gameType,
                [PredefinedEvent.Args.Multiplayer] = multiplayer,
            });
            if (won) LogGameWin(gameType, multiplayer); else LogGameLose(gameType, multiplayer);
        }

        public void LogGameWin(string gameType, bool multiplayer) => LogAll(PredefinedEvent.GameWin, TypeAndMultiplayer(gameType, multiplayer));
        public void LogGameLose(string gameType, bool multiplayer) => LogAll(PredefinedEvent.GameLose, TypeAndMultiplayer(gameType, multiplayer));

        static Dictionary<string, object> TypeAndMultiplayer(string gameType, bool multiplayer) => new Dictionary<string, object>
        {
            [PredefinedEvent.Args.GameType] = gameType,
            [PredefinedEvent.Args.Multiplayer] = multiplayer,
        };

        public void LogRoundStart(string gameType, bool multiplayer) => LogAll(PredefinedEvent.RoundStart, new Dictionary<string, object>
        {
            [PredefinedEvent.Args.Multiplayer] = multiplayer,
            [PredefinedEvent.Args.GameType] = gameType,
        });

        /// <summary>
        /// The flags stand in another order than in LogGameEnd: win comes before multiplayer. The
        /// compiler cannot catch a swap, since both are bool.
        /// </summary>
        public void LogRoundEnd(string gameType, bool win, bool multiplayer, bool realUser)
        {
            LogAll(PredefinedEvent.RoundEnd, new Dictionary<string, object>
            {
                [PredefinedEvent.Args.Win] = FlagText(win),
                [PredefinedEvent.Args.Multiplayer] = multiplayer,
                [PredefinedEvent.Args.GameType] = gameType,
                [PredefinedEvent.Args.RealUser] = FlagText(realUser),
            });
            // Win is left out because the event name, round_win or round_lose, already tells the
            // result.
            var args = new Dictionary<string, object>
            {
                [PredefinedEvent.Args.Multiplayer] = multiplayer,
                [PredefinedEvent.Args.GameType] = gameType,
            };
            // Only the attribution service counts rounds won and lost.
            _sinks[3]?.LogEvent(win ? PredefinedEvent.RoundWin : PredefinedEvent.RoundLose, args);
        }

        public void LogUseBonusRoll() => LogAll(PredefinedEvent.ActionBonusRoll);
        public void LogUseReRoll() => LogAll(PredefinedEvent.ActionReRoll);
        public void LogKavlo() => LogAll(PredefinedEvent.RollKavlo);

        public void LogSearchOnlineGame(string gameType) => LogAll(PredefinedEvent.OnlineSearchStart,
            new Dictionary<string, object> { [PredefinedEvent.Args.GameType] = gameType });

        public void LogSearchOnlineComplete(bool success) => LogAll(PredefinedEvent.OnlineSearchComplete,
            new Dictionary<string, object> { [PredefinedEvent.Args.Success] = success });

        public void LogMultiplayerGameComplete() => LogAll(PredefinedEvent.MultiplayerGameComplete);
        /// <summary>
        /// No condition is checked here; the caller decides when the event is due, and the stored
        /// record stops repeats.
        /// </summary>
        public void Log15EndGameBeforeD8() => LogOnceAll(PredefinedEvent.E15EndGameBeforeD8);

        public void LogChatPannelOpen() => LogAll(PredefinedEvent.ChatPannelOpen);

        public void LogChatPannelSend(string messageType, string message) => LogAll(PredefinedEvent.ChatPannelSend, new Dictionary<string, object>
        {
            [PredefinedEvent.Args.Type] = messageType,
            [PredefinedEvent.Args.Message] = message,
        });

        public void LogPauseMenuOpen() => LogAll(PredefinedEvent.PauseMenuOpen);
        /// <summary>
        /// Scores, id and dimension go into the event name and not into parameters, so each
        /// combination is a distinct event.
        /// </summary>
        public void LogLiveOpsLevelStart(int scores, string id, int dimension) => LogAll(PredefinedEvent.LiveOpsLevelStart(scores, id, dimension));
        public void LogLiveOpsLevelFinish(int scores, string id, int dimension) => LogAll(PredefinedEvent.LiveOpsLevelFinish(scores, id, dimension));
        public void LogMainMenuOpen() => LogAll(PredefinedEvent.MainMenuOpen);
        public void LogProfileOpen() => LogAll(PredefinedEvent.ProfileOpen);
        public void LogProfieUpdate() => LogAll(PredefinedEvent.ProfileUpdate);
        public void LogProfileDialogOpen() => LogAll(PredefinedEvent.ProfileDialogOpen);
        public void LogTournamentsOpen() => LogAll(PredefinedEvent.TournamensOpen);
        public void LogLeaderboardOpen() => LogAll(PredefinedEvent.LeaderboardOpen);
        public void LogSettingsDialogOpen() => LogAll(PredefinedEvent.SettingsDialogOpen);
        public void LogAboutDialogOpen() => LogAll(PredefinedEvent.AboutDialogOpen);
        public void LogDesignDialogOpen() => LogAll(PredefinedEvent.DesignDialogOpen);

        public void LogDesignDiceChanged(string designName) => LogAll(PredefinedEvent.DesignDiceChanged,
            new Dictionary<string, object> { [PredefinedEvent.Args.Design] = designName });

        public void LogDesignApplicationChanged(string designName) => LogAll(PredefinedEvent.DesignApplicationChanged,
            new Dictionary<string, object> { [PredefinedEvent.Args.Design] = designName });

        public void LogCoinsShopOpen() => LogAll(PredefinedEvent.CoinsShopOpen);
        public void LogWatchAdsForCoins() => LogAll(PredefinedEvent.WatchAdsForCoins);
        public void LogDailyGiftOpen() => LogAll(PredefinedEvent.DailyGiftOpen);
        public void LogDailyGiftWatchAds() => LogAll(PredefinedEvent.DailyGiftWatchAds);

        public void LogDailyGiftCollect(bool multiply) => LogAll(PredefinedEvent.DailyGiftCollect,
            new Dictionary<string, object> { [PredefinedEvent.Args.Multiply] = FlagText(multiply) });

        public void LogRateDialogOpen() => LogAll(PredefinedEvent.RateDialogOpen);
        /// <summary>
        /// This key is a literal here and has no constant in PredefinedEvent.Args.
        /// </summary>
        public void LogRateDialogResult(int stars) => LogAll(PredefinedEvent.RateDialogResult, new Dictionary<string, object> { ["stars"] = stars });
        public void LogInterAdsOpen() => LogAll(PredefinedEvent.InterOpen);
        public void LogRewardAdsOpen() => LogAll(PredefinedEvent.RewardedOpen);
        public void LogInterAdsClose() => LogAll(PredefinedEvent.InterClose);
        /// <summary>
        /// The recorded name contains the live event id, so a new id in PredefinedEvent makes this
        /// and the onboarding event due once more.
        /// </summary>
        public void LogLiveOpsStart() => LogOnceAll(PredefinedEvent.LiveOpsStart());
        public void LogLiveOpsOnBoarding() => LogOnceAll(PredefinedEvent.LiveOpsOnBoarding());
        public void LogLiveOpsPopUpOpen(string type) => LogAll(PredefinedEvent.LiveOpsPopUpOpen(type));
        public void LogLiveOpsFinish(string reason, string stage) => LogAll(PredefinedEvent.LiveOpsFinish(reason, stage));
    }
}
