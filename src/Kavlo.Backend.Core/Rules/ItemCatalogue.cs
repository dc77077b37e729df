namespace Kavlo.Backend
{
    /// <summary>One award item. Only items marked grantable by a client may be granted by the game itself.</summary>
    public sealed record CatalogueItem(string ItemId, string ItemClass, string DisplayName, bool ClientGrantable);

    /// <summary>The award items of the inventory. Board awards are the backend's to give; live-event rewards the game's.</summary>
    public static class ItemCatalogue
    {
        public const string AwardClass = "award";

        public static readonly IReadOnlyList<CatalogueItem> All = new[]
        {
            Board("top-1-montly", "First of the month"), Board("top-1-weekly", "First of the week"),
            Board("top-10-montly", "Top ten of the month"), Board("top-10-weekly", "Top ten of the week"),
            Board("top-2-montly", "Second of the month"), Board("top-2-weekly", "Second of the week"),
            Board("top-3-montly", "Third of the month"), Board("top-3-weekly", "Third of the week"),
            Board("top-1-hourly", "First of the rush hour"), Board("top-2-hourly", "Second of the rush hour"),
            Board("top-3-hourly", "Third of the rush hour"), Board("top-10-hourly", "Top ten of the rush hour"),
            Board("top-1-rush", "First of the daily race"), Board("top-2-rush", "Second of the daily race"),
            Board("top-3-rush", "Third of the daily race"),
            Board("exclusive-reward", "Exclusive reward"),
            Event("four-leaf-clover", "Four-leaf clover"),
            Event("e-night-of-museums-1", "Night of museums 1"), Event("e-night-of-museums-2", "Night of museums 2"),
            Event("e-night-of-museums-3", "Night of museums 3"), Event("e-night-of-museums-4", "Night of museums 4"),
            Event("e-night-of-museums-reward", "Night of museums"),
        };

        static readonly Dictionary<string, CatalogueItem> ById = All.ToDictionary(i => i.ItemId, StringComparer.Ordinal);

        static CatalogueItem Board(string id, string name) => new CatalogueItem(id, AwardClass, name, false);
        static CatalogueItem Event(string id, string name) => new CatalogueItem(id, AwardClass, name, true);

        /// <summary>
        /// The awards of a finished period by final position (index 0 first), or null for a board
        /// without awards: the first three places, then places four to ten. The daily race gives "rush" awards.
        /// </summary>
        public static IReadOnlyList<CatalogueItem> BoardAwards(StatisticPeriod period)
        {
            string suffix = period switch
            {
                StatisticPeriod.Hourly => "hourly",
                StatisticPeriod.Daily => "rush",
                StatisticPeriod.Weekly => "weekly",
                StatisticPeriod.Monthly => "montly",
                _ => null,
            };
            if (suffix == null) return null;
            var list = new List<CatalogueItem> { Find("top-1-" + suffix), Find("top-2-" + suffix), Find("top-3-" + suffix) };
            var ten = Find("top-10-" + suffix);
            if (ten != null) for (int i = 3; i < 10; i++) list.Add(ten);
            return list;
        }

        public static CatalogueItem Find(string itemId) =>
            itemId != null && ById.TryGetValue(itemId, out var i) ? i : null;
    }
}
