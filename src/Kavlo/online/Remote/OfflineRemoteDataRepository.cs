using System.Collections;
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Core.Data.Remote
{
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
