/*
 * Describes a player for GetPlayerProfile, and is nested in login and leaderboard records too.
 */
namespace Kavlo.Core.Data.Remote.Model
{
    public class BackendPlayerProfile
    {
        public string PlayerId;
        public string DisplayName;
        public string AvatarUrl;
        public List<BackendLocation> Locations;
        public List<BackendStatistic> Statistics;
    }
}
