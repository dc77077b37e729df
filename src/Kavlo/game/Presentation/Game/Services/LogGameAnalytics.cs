/*
 * Turns each game event into one line of text and writes it to the debug log through Event, which
 * adds the common prefix. It needs no manager and holds no state, so it can serve wherever an
 * IGameAnalytics is required.
 */
using Kavlo.Runtime;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>Analytics before any sink exists: each event as a debug log line.</summary>
    public sealed class LogGameAnalytics : IGameAnalytics
    {
        static void Event(string text) => Log.Debug("analytics: " + text);

        /// <summary>
        /// Only a new game carries the multiplayer part: "solo", true, true gives "game_start solo
        /// multiplayer=True", while "solo", false, true gives just "game_continue solo".
        /// </summary>
        public void LogGameStart(string gameType, bool isNewGame, bool multiplayer) =>
            Event((isNewGame ? "game_start " : "game_continue ") + gameType + (isNewGame ? " multiplayer=" + multiplayer : ""));
        /// <summary>
        /// The result is written twice, as a flag and as a name: a won offline classic game gives
        /// "game_end classic multiplayer=False win=True game_win".
        /// </summary>
        public void LogGameEnd(string gameType, bool multiplayer, bool won) =>
            Event("game_end " + gameType + " multiplayer=" + multiplayer + " win=" + won + (won ? " game_win" : " game_lose"));
        public void LogUseBonusRoll() => Event("action_bonus_roll");
        public void LogUseReRoll() => Event("action_re_roll");
        public void LogKavlo() => Event("roll_kavlo");
        /// <summary>
        /// Scores 200, id "a1" and dimension 5 give "liveops_level_start_NightOfMuseum_200_a1_5x5".
        /// The event name is part of the text and does not follow LiveOpsGameLiveEvents.EventId.
        /// </summary>
        public void LogLiveOpsLevelStart(int scores, string id, int dimension) =>
            Event("liveops_level_start_NightOfMuseum_" + scores + "_" + id + "_" + dimension + "x" + dimension);
        public void LogLiveOpsLevelFinish(int scores, string id, int dimension) =>
            Event("liveops_level_finish_NightOfMuseum_" + scores + "_" + id + "_" + dimension + "x" + dimension);
        public void LogSearchOnlineGame(string gameType) => Event("online_search_start " + gameType);
        public void LogSearchOnlineComplete(bool success) => Event("online_search_complete success=" + success);
        public void LogChatPannelOpen() => Event("chat_pannel_open");
        public void LogChatPannelSend(string messageType, string message) => Event("chat_pannel_send " + messageType + " " + message);
        public void LogPauseMenuOpen() => Event("pause_menu_open");
    }
}
