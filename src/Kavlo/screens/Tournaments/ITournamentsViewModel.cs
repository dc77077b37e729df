/*
 * Gives the tournaments screen a loading state and a board for each of four competitions.
 * Subscribe first, then call LoadData; the screen takes a null board as no data and shows its
 * empty view.
 */
using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Tournaments
{
    public interface ITournamentsViewModel
    {
        IDataSource<ProcessingState> GetRushHourLoadingState();
        IDataSource<ProcessingState> GetDailyRaceLoadingState();
        IDataSource<ProcessingState> GetWeeklyLeaderboardLoadingState();
        IDataSource<ProcessingState> GetMonthlyLeaderboardLoadingState();
        IDataSource<LeaderboardData> GetRushHourState();
        IDataSource<LeaderboardData> GetDailyRaceState();
        IDataSource<LeaderboardData> GetMonthlyLeaderboardState();
        IDataSource<LeaderboardData> GetWeeklyLeaderboardState();
        void LoadData();
        void TrackTournamentsOpen();
    }
}
