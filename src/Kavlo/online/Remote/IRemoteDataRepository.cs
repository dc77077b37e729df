using System.Collections;
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Core.Data.Remote.Model
{
    // The game-backend service's records, as the backend connector hands them over.

    public class BackendLocation
    {
        /// <summary>Two-letter ISO 3166-1 code, or null when the location has none.</summary>
        public string CountryCode;
    }

    public class BackendStatistic
    {
        public string Name;
        public int Value;
    }

    public class BackendPlayerProfile
    {
        public string PlayerId;
        public string DisplayName;
        public string AvatarUrl;
        public List<BackendLocation> Locations;
        public List<BackendStatistic> Statistics;
    }

    public class BackendInventoryItem
    {
        public string ItemInstanceId;
        public string ItemId;
        public string ItemClass;
        public string DisplayName;
        public int? RemainingUses;
    }

    public class BackendLeaderboardEntry
    {
        public string PlayerId;
        public string DisplayName;
        public int Position;
        public int StatValue;
        public BackendPlayerProfile Profile;
    }

    public class BackendLeaderboardResult
    {
        public List<BackendLeaderboardEntry> Leaderboard;
        public DateTime? NextReset;
    }

    public class BackendLeaderboardAroundPlayerResult
    {
        public List<BackendLeaderboardEntry> Leaderboard;
    }
}

namespace Kavlo.Core.Data.Remote
{
    /// <summary>The remote half of the data repository. Every operation but the id is a frame task.</summary>
    public interface IRemoteDataRepository
    {
        string GetRemoteUserID();
        IEnumerator Initialize();
        IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback);
        IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback);
        IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats);
        IEnumerator SetPlayerName(string name);
        IEnumerator SetPlayerAvatar(string url);
        IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback);
        IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback);
    }

    /// <summary>The backend connector's naming services that the data repository uses directly.</summary>
    public interface IBackendNames
    {
        string GetRandomName();
        string DefaultName { get; set; }
    }

    /// <summary>
    /// The remote half with no backend: the player is never logged in, so reads answer none at
    /// once and writes are dropped. Game statistics are therefore not kept anywhere.
    /// </summary>
    public sealed class OfflineRemoteDataRepository : IRemoteDataRepository, IBackendNames
    {
        public const string BackendIdKey = "vesk-backend-remote-user-id";
        public const string DefaultNameKey = "vesk-backend-remote-user-default-name";

        /// <summary>The id a real backend stored at its last login; null before the first one.</summary>
        public string GetRemoteUserID()
        {
            var id = Kavlo.Runtime.PlayerPrefs.GetString(BackendIdKey, null);
            return string.IsNullOrEmpty(id) ? null : id;
        }

        public IEnumerator Initialize() { yield break; }

        public IEnumerator GetPlayerProfile(string userId, Action<BackendPlayerProfile> callback)
        {
            callback?.Invoke(null);
            yield break;
        }

        public IEnumerator GetPlayerAchievements(string userId, Action<string, List<BackendInventoryItem>> callback)
        {
            callback?.Invoke(null, null);
            yield break;
        }

        public IEnumerator AppendPlayerStatistics(Dictionary<string, int> stats) { yield break; }
        public IEnumerator SetPlayerName(string name) { yield break; }
        public IEnumerator SetPlayerAvatar(string url) { yield break; }

        public IEnumerator GetLeaderboard(string name, Action<BackendLeaderboardResult> callback)
        {
            callback?.Invoke(null);
            yield break;
        }

        public IEnumerator GetLeaderboardAroundPlayer(string name, Action<BackendLeaderboardAroundPlayerResult> callback)
        {
            callback?.Invoke(null);
            yield break;
        }

        public string GetRandomName() => Kavlo.Core.Data.Local.GuestName.Create();

        public string DefaultName
        {
            get
            {
                var name = Kavlo.Runtime.PlayerPrefs.GetString(DefaultNameKey, null);
                return string.IsNullOrEmpty(name) ? GetRandomName() : name;
            }
            set => Kavlo.Runtime.PlayerPrefs.SetString(DefaultNameKey, value);
        }
    }
}
