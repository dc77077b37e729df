namespace Kavlo.Core.Data.Remote.Model
{
    // The game-backend service's records, as the backend connector hands them over. Field names
    // follow the backend's JSON messages, which are read straight into these.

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

    public class BackendAccountInfo
    {
        public string TitleDisplayName;
    }

    public class BackendLoginInfo
    {
        public BackendAccountInfo AccountInfo;
        public BackendPlayerProfile PlayerProfile;
    }

    public class BackendLoginResult
    {
        public string PlayerId;
        public bool NewlyCreated;
        public BackendLoginInfo InfoResultPayload;
    }

    /// <summary>The logged-in player's combined information: the id and the inventory.</summary>
    public class BackendCombinedInfo
    {
        public string PlayerId;
        public List<BackendInventoryItem> Inventory;
    }

    /// <summary>The result of the inventory script: an object whose "Inventory" is the item list.</summary>
    public class BackendInventoryResult
    {
        public List<BackendInventoryItem> Inventory;
    }
}
