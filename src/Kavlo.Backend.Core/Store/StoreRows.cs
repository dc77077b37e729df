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

    /// <summary>One statistic as the store folds it: the rule is decided by the backend, applied by the store.</summary>
    public readonly record struct StatisticChange(string Name, long Value, StatisticAggregation Aggregation, long PeriodKey);

    public sealed class BoardRow
    {
        public string PlayerId;
        public string DisplayName;
        public string AvatarUrl;
        public string Country;
        public long Value;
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
