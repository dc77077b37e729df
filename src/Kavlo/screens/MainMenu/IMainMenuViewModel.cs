using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.MainMenu
{
    /// <summary>What the main menu shows and what it can ask for.</summary>
    public interface IMainMenuViewModel
    {
        IDataSource<UserProfile> GetUserProfileState();
        /// <summary>The rush-hour board.</summary>
        IDataSource<LeaderboardData> GetDailyTournamentState();
        /// <summary>The live event; the value may be null (no such event).</summary>
        IDataSource<LiveEventData> GetLiveEventState();
        /// <summary>One event per <see cref="StartGame"/>.</summary>
        IDataSource<StartGameData> OnStartGameDataReady();
        /// <summary>One event per start-up popup to show.</summary>
        IDataSource<MainMenuActionVariant> OnRequestAction();
        /// <summary>True while today's gift or its extra can still be collected.</summary>
        IDataSource<BooleanState> GetDailyGiftState();
        IDataSource<List<GameVariant>> GetMainMenuOrder();
        IDataSource<int> GetUserBalanceState();
        /// <summary>True once the load has chosen this visit's start-up popup and asked for it (or found none due).</summary>
        bool StartUpDone { get; }
        void LoadData();
        void StartGame(GameVariant game);
        void Invalidate();
        void SetUserAppRating(int rate);
        void ShareApp();
        void TrackMainMenuOpen();
        void SetPlayerStartLiveEvent(bool value);
        void SetPlayerEndLiveEvent(bool value);
    }
}
