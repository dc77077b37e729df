using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Vesk.Flow;

namespace Kavlo.Presentation.Game
{
    /// <summary>
    /// What the game screen, the match search, the in-game dialogs and the post-game dialogs use of
    /// the one shared game view model. Every observable is the same object on every call.
    /// </summary>
    public interface IGameViewModel
    {
        /// <summary>The coin balance: the data repository's own source.</summary>
        IDataSource<int> GetUserBalanceState();
        IDataSource<int> GetBonusRollPriceState();
        IDataSource<int> GetReRollPriceState();
        /// <summary>Fires None when an extra roll was refused for lack of coins.</summary>
        IDataSource<BooleanState> OnNotEnoughBalance();
        /// <summary>Fires True when a started match lost its opponent and goes on against the bot.</summary>
        IDataSource<BooleanState> OnGoOfflineMode();
        IDataSource<UserProfile> GetMainPlayerProfileState();
        IDataSource<UserProfile> GetOpponentPlayerProfileState();
        IDataSource<DicesStyle> GetOpponentDicesStyleState();
        IDataSource<ChatData> GetChatDataState();
        IDataSource<GameAdvice> GetGameAdviceState();
        IDataSource<SettingsState> GetGameSettingsState();
        IDataSource<string> GetMainPlayerReactionState();
        IDataSource<string> GetOpponentPlayerReactionState();
        IDataSource<string> GetMainPlayerMessageState();
        IDataSource<string> GetOpponentPlayerMessageState();
        IDataSource<BooleanState> GetOpponentMuteState();
        IDataSource<BooleanState> OnRequestedFullScreenAd();
        IDataSource<LeaderboardData> GetActiveTournamentState();
        IDataSource<LeaderboardHistory> GetActiveTournamentHistory();
        /// <summary>The bot's think-time range in seconds (min, max).</summary>
        IDataSource<Vector2> GetBotBaseTurnTime();
        /// <summary>Extra think time of the matched bot, added to the base range.</summary>
        IDataSource<Vector2> GetBotDeltaTurnTime();
        IDataSource<BooleanState> OnFullScreenAdVisible();
        /// <summary>Every event of the current game, replayed in order to a new subscriber; emptied at each set-up.</summary>
        IDataSource<GameEventData> OnGameEvent();
        IDataSource<FindMatchResult> OnFindMatch();
        IDataSource<List<Achievement>> GetAchievementHistory();

        void LoadData();
        void ToggleOpponentMuteStatus();
        void ClearGrantedAchievements();
        void FindMatch(GameVariant game);
        void CreateBotMatch(GameVariant game, bool resumeLastGame, string liveEventLevelID);
        void CancelSearch();
        void EndMultiplayerGame();
        void GetNextGameAdvice();
        void GetPrevGameAdvice();
        bool IsSupportOnlineGame();
        void SaveGame();
        bool IsInterstitialAdAvailable(string placement);
        void ShowInterstitialAd(string placement);
        void ShowBannerAd(string placement);
        void HideBannerAd();
        void SendReaction(int index);
        void SendMessage(int index);
        void ToggleDice(int index);
        void Roll();
        void BonusRoll();
        void ReRoll();
        void Play(int boardIndex, CombinationVariant combination);
        /// <summary>The bot finishes the own player's turn (the turn timer ran out).</summary>
        void CompleteMove();
        bool IsOpponentMove();
        /// <summary>One bot step for the opponent 0.1 s later, when the opponent is still to move and no room is connected.</summary>
        void CompleteOpponentMove();
        string GetMainPlayerID();
        string GetOpponentPlayerID();
        float GetPlayerTurnTime();
        bool IsBotGame();
        bool IsMultiplayerGame();
        void LogChatPannelOpen();
        void LogPauseMenuOpen();
    }
}
