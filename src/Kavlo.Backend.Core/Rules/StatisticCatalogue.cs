namespace Kavlo.Backend
{
    public enum StatisticAggregation { Sum = 0, Max = 1 }

    public enum StatisticPeriod { Never = 0, Hourly = 1, Daily = 2, Weekly = 3, Monthly = 4 }

    /// <summary>
    /// How one statistic folds a posted value, when it resets, the largest value one post may carry,
    /// and whether it is a board that players look themselves up on.
    /// </summary>
    public sealed record StatisticDefinition(string Name, StatisticAggregation Aggregation, StatisticPeriod Period, int MaxPerPost, bool Board = false);

    /// <summary>The statistics the backend keeps; any other name is refused.</summary>
    public static class StatisticCatalogue
    {
        // No post carries more than one finished game can reach (GameLimits); counters move by one game.
        static readonly int BoardCap = GameLimits.HighestBoardScore;

        public static readonly IReadOnlyList<StatisticDefinition> All = new[]
        {
            Sum("TotalGames", 1), Sum("TotalWins", 1), Sum("TotalLosses", 1),
            Max("MultiBestScore", GameLimits.Classic.HighestScore), Sum("MultiGames", 1), Sum("MultiWins", 1), Sum("MultiLosses", 1),
            Max("SingleBestScore", GameLimits.Solo.HighestScore), Sum("SingleGames", 1), Sum("SingleWins", 1), Sum("SingleLosses", 1),
            Max("TriplesBestScore", GameLimits.Triples.HighestScore), Sum("TriplesGames", 1), Sum("TriplesWins", 1), Sum("TriplesLosses", 1),
            new StatisticDefinition("Score", StatisticAggregation.Sum, StatisticPeriod.Never, BoardCap, Board: true),
            new StatisticDefinition("ScoreMonthly", StatisticAggregation.Sum, StatisticPeriod.Monthly, BoardCap, Board: true),
            new StatisticDefinition("ScoreWeekly", StatisticAggregation.Sum, StatisticPeriod.Weekly, BoardCap, Board: true),
            new StatisticDefinition("ScoreDaily", StatisticAggregation.Sum, StatisticPeriod.Daily, BoardCap, Board: true),
            new StatisticDefinition("ScoreHourly", StatisticAggregation.Sum, StatisticPeriod.Hourly, BoardCap, Board: true),
            Sum("Kavlo", GameLimits.MostKavlos), Sum("UpperSection", GameLimits.MostUpperBonuses),
        };

        static readonly Dictionary<string, StatisticDefinition> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

        static StatisticDefinition Sum(string name, int cap) => new StatisticDefinition(name, StatisticAggregation.Sum, StatisticPeriod.Never, cap);
        static StatisticDefinition Max(string name, int cap) => new StatisticDefinition(name, StatisticAggregation.Max, StatisticPeriod.Never, cap);

        /// <summary>Exact, case-sensitive lookup.</summary>
        public static StatisticDefinition Find(string name) =>
            name != null && ByName.TryGetValue(name, out var d) ? d : null;
    }
}
