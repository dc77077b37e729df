/*
 * Supplies AnalyticsManager with its event names and parameter keys: constants where a name is
 * fixed, builder methods where part of it varies. The builders place the varying values in the
 * name itself and format integers through Num, so equal values give equal names on every device.
 * Names sent through LogOnceAll are also saved in the preferences, so changing such a value makes
 * the event due again for players who already sent it.
 */
using System.Globalization;

namespace Kavlo.Core.Analytics
{
    /// <summary>Analytics event names and parameter keys, exactly as the analytics back ends know them.</summary>
    public static class PredefinedEvent
    {
        public const string FirstOpen = "first_open";
        public const string AppOpen = "app_open";
        public const string AdsConsentDialogOpen = "mediation_consent_dialog_open";
        public const string AdsConsentDialogResult = "mediation_consent_dialog_result";
        public const string TutorialStart = "tutorial_start";
        public const string TutorialSkip = "tutorial_skip";
        public const string TutorialClose = "tutorial_close";
        public const string TutorialComplete = "tutorial_complete";
        public const string GameStart = "game_start";
        public const string GameContinue = "game_continue";
        public const string GameEnd = "game_end";
        public const string GameWin = "game_win";
        public const string GameLose = "game_lose";
        public const string RoundStart = "round_start";
        public const string RoundEnd = "round_end";
        public const string RoundWin = "round_win";
        public const string RoundLose = "round_lose";
        public const string ActionBonusRoll = "action_bonus_roll";
        public const string ActionReRoll = "action_re_roll";
        public const string RollKavlo = "roll_kavlo";
        public const string OnlineSearchStart = "online_search_start";
        public const string OnlineSearchComplete = "online_search_complete";
        public const string MultiplayerGameComplete = "multiplayer_game_complete";
        /// <summary>
        /// The spelling is part of the name that is sent; altering it would start a separate event.
        /// </summary>
        public const string ChatPannelOpen = "chat_pannel_open";
        public const string ChatPannelSend = "chat_pannel_send";
        public const string PauseMenuOpen = "pause_menu_open";
        public const string MainMenuOpen = "main_menu_open";
        public const string ProfileOpen = "profile_open";
        public const string ProfileUpdate = "profile_update";
        public const string ProfileDialogOpen = "profile_dialog_open";
        /// <summary>
        /// The constant's name and its value are spelled differently. Renaming the constant does
        /// not affect what is sent, but changing the value does.
        /// </summary>
        public const string TournamensOpen = "tournaments_open";
        public const string LeaderboardOpen = "leaderboard_open";
        public const string SettingsDialogOpen = "settings_dialog_open";
        public const string AboutDialogOpen = "about_dialog_open";
        public const string DesignDialogOpen = "design_dialog_open";
        public const string DesignDiceChanged = "design_dice_changed";
        public const string DesignApplicationChanged = "design_application_changed";
        public const string CoinsShopOpen = "coins_shop_open";
        public const string WatchAdsForCoins = "watch_ads_for_coins";
        public const string DailyGiftOpen = "daily_gift_open";
        public const string DailyGiftWatchAds = "daily_gift_watch_ads";
        public const string DailyGiftCollect = "daily_gift_collect";
        public const string RateDialogOpen = "rate_dialog_open";
        public const string RateDialogResult = "rate_dialog_result";
        public const string InterOpen = "inter_open";
        public const string RewardedOpen = "rewarded_open";
        public const string InterClose = "inter_close";
        public const string E15EndGameBeforeD8 = "15EndGame_BeforeD8";

        /// <summary>
        /// Part of each live-ops name below. Changing it starts a new set of events and lets the
        /// once-only start and onboarding events go out again.
        /// </summary>
        const string LiveEventId = "NightOfMuseum";

        /// <summary>
        /// NDay(7) gives n_day_7; the prefix keeps the three retention series apart.
        /// </summary>
        public static string NDay(int day) => "n_day_" + Num(day);
        public static string RDay(int day) => "r_day_" + Num(day);
        public static string SDay(int day) => "s_day_" + Num(day);
        /// <summary>
        /// The step is appended as it comes; a null step leaves the bare prefix.
        /// </summary>
        public static string TutorialStepComplete(string step) => "tutorial_step_complete_" + step;
        /// <summary>
        /// Gives liveops_start_postcartds_NightOfMuseum, which is also the text kept in the
        /// once-only record.
        /// </summary>
        public static string LiveOpsStart() => "liveops_start_postcartds_" + LiveEventId;
        public static string LiveOpsOnBoarding() => "liveops_onboarding" + LiveEventId;
        /// <summary>
        /// One dimension fills both sides: scores 120, id a and dimension 5 give
        /// liveops_level_start_NightOfMuseum_120_a_5x5.
        /// </summary>
        public static string LiveOpsLevelStart(int scores, string id, int dimension) =>
            "liveops_level_start_" + LiveEventId + "_" + Num(scores) + "_" + id + "_" + Num(dimension) + "x" + Num(dimension);
        /// <summary>
        /// Keeps the layout of the start event, so with equal arguments the two names differ only
        /// in start and finish.
        /// </summary>
        public static string LiveOpsLevelFinish(int scores, string id, int dimension) =>
            "liveops_level_finish_" + LiveEventId + "_" + Num(scores) + "_" + id + "_" + Num(dimension) + "x" + Num(dimension);
        public static string LiveOpsPopUpOpen(string type) => "liveops_popup_open_" + LiveEventId + "_" + type;
        /// <summary>
        /// Reason follows the event id directly: reason win and stage 2 end the name in
        /// NightOfMuseumwin_2.
        /// </summary>
        public static string LiveOpsFinish(string reason, string stage) => "liveops_finish_postcartds_" + LiveEventId + reason + "_" + stage;

        /// <summary>
        /// The current culture can change how a minus sign is written; the invariant one keeps the
        /// text fixed.
        /// </summary>
        static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Several events share a key such as game_type, so changing its value alters the parameter
        /// in all of them.
        /// </summary>
        public static class Args
        {
            public const string Design = "design";
            public const string PersonalizedAdsEnabled = "personalized_ads_enabled";
            public const string GameType = "game_type";
            public const string RealUser = "real_user";
            public const string IsNewGame = "is_new_game";
            public const string Multiplayer = "multiplayer";
            public const string Win = "win";
            public const string Success = "success";
            public const string Message = "message";
            public const string Type = "type";
            public const string Multiply = "multiply";
        }
    }
}
