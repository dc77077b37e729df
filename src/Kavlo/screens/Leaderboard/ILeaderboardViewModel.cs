/*
 * Lets a screen observe the board's state separately from requesting its loading.
 */
using Kavlo.Presentation.Model;
using Vesk.Flow;

namespace Kavlo.Presentation.Leaderboard
{
    public interface ILeaderboardViewModel
    {
        IDataSource<LeaderboardData> GetLeaderboardState();
        void LoadData();
    }
}
