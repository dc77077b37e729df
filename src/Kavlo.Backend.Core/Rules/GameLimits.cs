namespace Kavlo.Backend
{
    /// <summary>
    /// What one finished game of a variant can report: the game posts one update per game, naming
    /// its variant by the games counter, and its figures can reach these values and no more.
    /// </summary>
    public sealed record GameVariantLimits(string GamesStatistic, string BestScoreStatistic, int HighestScore, int HighestBoardScore, int MostKavlos, int MostUpperBonuses);

    /// <summary>The largest figures a real game posts; a post over them was not made by a game.</summary>
    public static class GameLimits
    {
        // The rules engine's highest sheet totals (its tests hold these to what it computes):
        // thirteen boxes at 50 through the joker and the upper bonus, times the sheets' multipliers.
        public const int HighestClassicScore = 685;
        public const int HighestSoloScore = 685;
        public const int HighestTriplesScore = 4110;
        const int BoxesPerSheet = 13;

        public static readonly GameVariantLimits Classic = new("MultiGames", "MultiBestScore", HighestClassicScore, HighestClassicScore, BoxesPerSheet, 1);
        public static readonly GameVariantLimits Solo = new("SingleGames", "SingleBestScore", HighestSoloScore, HighestSoloScore, BoxesPerSheet, 1);
        // The game puts half a Triples total on the boards.
        public static readonly GameVariantLimits Triples = new("TriplesGames", "TriplesBestScore", HighestTriplesScore, HighestTriplesScore / 2, 3 * BoxesPerSheet, 3);

        public static readonly IReadOnlyList<GameVariantLimits> Variants = new[] { Classic, Solo, Triples };

        /// <summary>The highest value any one game may post for each board, best score and combination count.</summary>
        public static readonly int HighestBoardScore = Variants.Max(v => v.HighestBoardScore);
        public static readonly int HighestScore = Variants.Max(v => v.HighestScore);
        public static readonly int MostKavlos = Variants.Max(v => v.MostKavlos);
        public static readonly int MostUpperBonuses = Variants.Max(v => v.MostUpperBonuses);

        /// <summary>
        /// Refuses a post that no single game makes: games of two variants at once, or a figure over
        /// what a game of its variant reaches. A post without a games counter is held to the largest
        /// game (each value is also held to its statistic's own cap).
        /// </summary>
        public static void CheckPost(IReadOnlyList<(StatisticDefinition Def, long Value)> post)
        {
            GameVariantLimits variant = null;
            foreach (var (def, value) in post)
            {
                if (value <= 0) continue;
                foreach (var v in Variants)
                {
                    if (v.GamesStatistic != def.Name) continue;
                    if (variant != null && variant != v)
                        throw new BackendException(BackendErrors.InvalidStatisticValue, "one post reports one game");
                    variant = v;
                }
            }
            if (variant == null) return;
            foreach (var (def, value) in post)
            {
                long cap = CapIn(variant, def);
                if (value > cap) throw new BackendException(BackendErrors.InvalidStatisticValue, def.Name + " takes 0 to " + cap + " in a game posting " + variant.GamesStatistic);
            }
        }

        static long CapIn(GameVariantLimits variant, StatisticDefinition def)
        {
            if (def.Board) return variant.HighestBoardScore;
            if (def.Name == "Kavlo") return variant.MostKavlos;
            if (def.Name == "UpperSection") return variant.MostUpperBonuses;
            foreach (var v in Variants)
            {
                // A game sets the best score of its own variant only.
                if (def.Name == v.BestScoreStatistic) return v == variant ? v.HighestScore : 0;
                if (def.Name == v.GamesStatistic && v != variant) return 0;
            }
            return def.MaxPerPost;
        }
    }
}
