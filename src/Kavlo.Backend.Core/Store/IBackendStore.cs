namespace Kavlo.Backend.Store
{
    /// <summary>
    /// Where the backend keeps accounts, sessions, statistics, inventories and cloud records.
    /// Every method is one short transaction and may be called from many threads at once.
    /// Device ids and session tokens reach the store only as hashes.
    /// </summary>
    public interface IBackendStore : IDisposable
    {
        void EnsureSchema();

        AccountRow FindAccountByDevice(string deviceHash);
        AccountRow FindAccount(string playerId);
        /// <summary>False when the device has an account already (another login won the race).</summary>
        bool InsertAccount(AccountRow account);
        void UpdateDisplayName(string playerId, string displayName);
        void UpdateAvatarUrl(string playerId, string avatarUrl);

        void SaveSession(string tokenHash, string playerId, DateTime expiresUtc);
        /// <summary>The player of a session still valid at nowUtc, else null.</summary>
        string FindSessionPlayer(string tokenHash, DateTime nowUtc);

        List<StatisticRow> GetStatistics(string playerId);
        /// <summary>Statistics of many players at once, for the rows of a board.</summary>
        List<StatisticRow> GetStatistics(IReadOnlyCollection<string> playerIds);
        /// <summary>
        /// Folds every change into the player's statistics in one transaction. With a batch id that
        /// was applied before, nothing changes and the answer is false.
        /// </summary>
        bool ApplyStatistics(string playerId, IReadOnlyList<StatisticChange> changes, DateTime nowUtc, string batchId);

        /// <summary>Rows of one board and period, best first: value down, then time reached, then player id.</summary>
        List<BoardRow> GetBoard(string statisticName, long periodKey, int start, int max);
        /// <summary>Where the player stands on a board (0 first), or null when the player has no value there.</summary>
        BoardPlace FindPlace(string statisticName, long periodKey, string playerId, bool ranked);
        /// <summary>
        /// The rows next to a placed player, in board order: about <paramref name="before"/> rows ahead
        /// (more when the board ends soon after the player, fewer near the top), the player, and the
        /// rows after, <paramref name="count"/> rows in all where the board has them.
        /// </summary>
        List<BoardRow> GetBoardAround(string statisticName, long periodKey, BoardPlace place, int before, int count, out int placeIndex);
        /// <summary>Rows on a board; ranked boards answer from their counts.</summary>
        int CountBoard(string statisticName, long periodKey, bool ranked);

        /// <summary>
        /// Closes a finished period of a board once: the players at positions 0, 1, 2... receive the
        /// items at those indexes (a null item gives nothing), in one transaction. False when the
        /// period had been closed before (by this server or another).
        /// </summary>
        /// <summary>Periods before the given one that still have values on the board and were never closed, oldest first.</summary>
        List<long> UnclosedPeriods(string statisticName, long beforePeriodKey);
        bool CloseBoard(string statisticName, long periodKey, IReadOnlyList<CatalogueItem> awardsByPosition, DateTime nowUtc);

        List<InventoryRow> GetInventory(string playerId);
        /// <summary>Adds one to the count of an item the player holds, or gives a new one.</summary>
        void GrantItems(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc);
        /// <summary>
        /// Gives each item the player was never given through this call before, in one transaction;
        /// a repeated item changes nothing. Answers how many were given now.
        /// </summary>
        int GrantItemsOnce(string playerId, IReadOnlyList<CatalogueItem> items, DateTime nowUtc);

        void InsertCloudUser(string cloudId, string deviceHash, IReadOnlyDictionary<string, string> fields, DateTime nowUtc);
        /// <summary>The hash of the device that made the record, or null when there is none.</summary>
        string FindCloudUserDevice(string cloudId);
        void UpdateCloudUser(string cloudId, IReadOnlyDictionary<string, string> fields, DateTime nowUtc);
        Dictionary<string, string> GetCloudUser(string cloudId);
    }
}
