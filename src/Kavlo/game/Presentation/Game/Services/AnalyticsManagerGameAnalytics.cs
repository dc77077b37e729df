/*
 * Hands each game event to the analytics manager as one direct call with the same arguments in the
 * same order. Nothing is buffered, filtered or reworded here, so what an event finally looks like
 * is decided by the manager.
 */
using Kavlo.Core.Analytics;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The game's analytics events through the application's analytics manager.</summary>
    public sealed class AnalyticsManagerGameAnalytics : IGameAnalytics
    {
        readonly AnalyticsManager _analytics;

        /// <summary>
        /// The manager is required: the calls below use it without a null check. Where there is
        /// none, LogGameAnalytics serves the same interface.
        /// </summary>
        public AnalyticsManagerGameAnalytics(AnalyticsManager analytics) { _analytics = analytics; }

        public void LogGameStart(string gameType, bool isNewGame, bool multiplayer) => _analytics.LogGameStart(gameType, isNewGame, multiplayer);
        public void LogGameEnd(string gameType, bool multiplayer, bool won) => _analytics.LogGameEnd(gameType, multiplayer, won);
        public void LogUseBonusRoll() => _analytics.LogUseBonusRoll();
        public void LogUseReRoll() => _analytics.LogUseReRoll();
        public void LogKavlo() => _analytics.LogKavlo();
        public void LogLiveOpsLevelStart(int scores, string id, int dimension) => _analytics.LogLiveOpsLevelStart(scores, id, dimension);
        public void LogLiveOpsLevelFinish(int scores, string id, int dimension) => _analytics.LogLiveOpsLevelFinish(scores, id, dimension);
        public void LogSearchOnlineGame(string gameType) => _analytics.LogSearchOnlineGame(gameType);
        public void LogSearchOnlineComplete(bool success) => _analytics.LogSearchOnlineComplete(success);
        /// <summary>
        /// The spelling "Pannel" is shared with the manager's method and the interface, so a rename
        /// has to cover them together with LogGameAnalytics.
        /// </summary>
        public void LogChatPannelOpen() => _analytics.LogChatPannelOpen();
        public void LogChatPannelSend(string messageType, string message) => _analytics.LogChatPannelSend(messageType, message);
        public void LogPauseMenuOpen() => _analytics.LogPauseMenuOpen();
    }
}
