/*
 * Keeps the game view model independent of where its events go: one implementation forwards them
 * to the analytics manager, another writes debug lines, and a new event needs a method in both.
 */
using Kavlo.Runtime;

namespace Kavlo.Presentation.Game.Services
{
    /// <summary>The analytics events the game view model sends; named as the analytics manager names them.</summary>
    public interface IGameAnalytics
    {
        /// <summary>
        /// A false isNewGame means a continued game.
        /// </summary>
        void LogGameStart(string gameType, bool isNewGame, bool multiplayer);
        void LogGameEnd(string gameType, bool multiplayer, bool won);
        void LogUseBonusRoll();
        void LogUseReRoll();
        void LogKavlo();
        /// <summary>
        /// The dimension is one side of a square; the log sink writes 5 as 5x5.
        /// </summary>
        void LogLiveOpsLevelStart(int scores, string id, int dimension);
        void LogLiveOpsLevelFinish(int scores, string id, int dimension);
        void LogSearchOnlineGame(string gameType);
        void LogSearchOnlineComplete(bool success);
        void LogChatPannelOpen();
        void LogChatPannelSend(string messageType, string message);
        void LogPauseMenuOpen();
    }
}
