/*
 * Stands in for an IBackendStore whose opening is put off until one of its members is first
 * called. Each forwarding member goes through the property S, which runs the _open delegate, keeps
 * the store it returns in _store and hands that same store to later calls. S and Dispose read the
 * field with Volatile.Read, and _gate covers the open itself, so threads may race to make the
 * first call. Creating the object opens nothing; the first call carries the cost of the open and
 * gets the exception if it fails.
 */
using Kavlo.Backend;
using Kavlo.Backend.Store;

namespace Kavlo.Platform.Embedded.Backend
{
    /// <summary>Opens the real store on first use; a failed open is tried again by the next call.</summary>
    sealed class LazyStore : IBackendStore
    {
        readonly Func<IBackendStore> _open;
        readonly object _gate = new object();
        /// <summary>
        /// Null until an open succeeds. Once set it is not replaced or cleared, not even by
        /// Dispose, so a later call reaches the same object.
        /// </summary>
        IBackendStore _store;

        public LazyStore(Func<IBackendStore> open) { _open = open; }

        IBackendStore S
        {
            get
            {
                // Once the store is open, calls return from here without taking the lock.
                var s = Volatile.Read(ref _store);
                if (s != null) return s;
                // The field is looked at again inside the lock, because another thread may have
                // opened the store while this one waited; without that, two first calls could open
                // it twice. When _open throws, the assignment isn't reached, so _store stays null
                // and the next call runs _open again.
                lock (_gate) return _store ??= _open();
            }
        }

        public void EnsureSchema() => S.EnsureSchema();
        public AccountRow FindAccountByDevice(string deviceHash) => S.FindAccountByDevice(deviceHash);
        public AccountRow FindAccount(string playerId) => S.FindAccount(playerId);
        public bool InsertAccount(AccountRow account) => S.InsertAccount(account);
        public void UpdateDisplayName(string playerId, string displayName) => S.UpdateDisplayName(playerId, displayName);
        public void UpdateAvatarUrl(string playerId, string avatarUrl) => S.UpdateAvatarUrl(playerId, avatarUrl);
        public void SaveSession(string tokenHash, string playerId, DateTime expiresUtc) => S.SaveSession(tokenHash, playerId, expiresUtc);
        public string FindSessionPlayer(string tokenHash, DateTime nowUtc) => S.FindSessionPlayer(tokenHash, nowUtc);
        public List<StatisticRow> GetStatistics(string playerId) => S.GetStatistics(playerId);
        public List<StatisticRow> GetStatistics(IReadOnlyCollection<string> playerIds) => S.GetStatistics(playerIds);
        public bool ApplyStatistics(string playerId, IReadOnlyList<StatisticChange> changes, DateTime nowUtc, string batchId) => S.ApplyStatistics(playerId, changes, nowUtc, batchId);
        public List<BoardRow> GetBoard(string statisticName, long periodKey, int start, int max) => S.GetBoard(statisticName, periodKey, start, max);
        public BoardPlace FindPlace(string statisticName, long periodKey, string playerId, bool ranked) => S.FindPlace(statisticName, periodKey, playerId, ranked);
        public List<BoardRow> GetBoardAround(string statisticName, long periodKey, BoardPlace place, int before, int count, out int placeIndex) => S.GetBoardAround(statisticName, periodKey, place, before, count, out placeIndex);
        public int CountBoard(string statisticName, long periodKey, bool ranked) => S.CountBoard(statisticName, periodKey, ranked);
        public List<long> UnclosedPeriods(string statisticName, long beforePeriodKey) => S.UnclosedPeriods(statisticName, beforePeriodKey);
        public bool CloseBoard(string statisticName, long periodKey, IReadOnlyList<CatalogueItem> awardsByPosition, DateTime nowUtc) => S.CloseBoard(statisticName, periodKey, awardsByPosition, nowUtc);
        public List<InventoryRow> GetInventory(string playerId) => S.GetInventory(playerId);
        public void GrantItems(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc) => S.GrantItems(playerId, items, nowUtc);
        public int GrantItemsOnce(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc) => S.GrantItemsOnce(playerId, items, nowUtc);
        public void InsertCloudUser(string cloudId, string deviceHash, IReadOnlyDictionary<string, string> fields, DateTime nowUtc) => S.InsertCloudUser(cloudId, deviceHash, fields, nowUtc);
        public string FindCloudUserDevice(string cloudId) => S.FindCloudUserDevice(cloudId);
        public void UpdateCloudUser(string cloudId, IReadOnlyDictionary<string, string> fields, DateTime nowUtc) => S.UpdateCloudUser(cloudId, fields, nowUtc);
        public Dictionary<string, string> GetCloudUser(string cloudId) => S.GetCloudUser(cloudId);
        /// <summary>
        /// Reads the field and not S, so disposing an object that was never used doesn't open a
        /// store just to close it.
        /// </summary>
        public void Dispose() => Volatile.Read(ref _store)?.Dispose();
    }
}
