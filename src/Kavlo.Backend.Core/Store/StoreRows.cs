namespace Kavlo.Backend.Store
{
    // The store's rows.

    public sealed class AccountRow
    {
        public string PlayerId;
        public string DeviceHash;
        public string DisplayName;
        public string AvatarUrl;
        public string Country;
        public DateTime CreatedUtc;
    }

    public sealed class StatisticRow
    {
        public string PlayerId;
        public string Name;
        public long Value;
        public long PeriodKey;
    }

    /// <summary>
    /// One statistic as the store folds it: the rule is decided by the backend, applied by the store.
    /// A ranked statistic is a board: the store keeps counts that make a player's position cheap.
    /// </summary>
    public readonly record struct StatisticChange(string Name, long Value, StatisticAggregation Aggregation, long PeriodKey, bool Ranked = false);

    public sealed class BoardRow
    {
        public string PlayerId;
        public long ReachedAt;
        public string DisplayName;
        public string AvatarUrl;
        public string Country;
        public long Value;
    }

    /// <summary>A player's place on one board.</summary>
    public sealed class BoardPlace
    {
        public string PlayerId;
        public int Position;
        public long Value;
        public long ReachedAt;
    }

    public sealed class InventoryRow
    {
        public string InstanceId;
        public string ItemId;
        public string ItemClass;
        public string DisplayName;
        public int Count;
    }
}
