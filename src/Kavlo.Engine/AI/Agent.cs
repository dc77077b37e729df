/*
 * Plays one seat by reading its dice, results and boards from the game manager and answering
 * through ConfirmMove. Execute rates each open box by estimated chance times a fixed weight and
 * takes the best as its target. It then either sets the holds for that target and rolls, or books
 * a box picked anew by actual score times rarity. The agent keeps no plan between steps: every
 * step starts from the manager's current state, so the target may change after each roll.
 * ExecuteAuto repeats such steps until the seat is no longer active.
 */
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game.AI
{
    public enum AgentStrategy
    {
        Default = 0,
        Block = 1,
        Score = 2,
    }

    /// <summary>
    /// The computer player of one seat. Each <see cref="Execute"/> makes one step through the engine:
    /// a roll, a run of hold changes followed by a roll, or a play.
    /// </summary>
    public class Agent
    {
        public enum AgentMoveVariant
        {
            Roll = 0,
            Play = 1,
        }

        /// <summary>One candidate box.</summary>
        public class AgentTarget : IComparable<AgentTarget>
        {
            public CombinationVariant TargetCombination;
            public int BoardIndex;
            public float Probability;
            /// <summary>
            /// The ranking key, on two different scales: FindTargets fills it with chance times
            /// WeightOf, GetBestCombination with score times RarityOf. Targets from the two must
            /// not be compared with each other.
            /// </summary>
            public float Weight;
            /// <summary>
            /// True makes Execute roll on for this box, false makes it book one now.
            /// </summary>
            public bool Upgradeable;
            public bool IsCompleted;
            /// <summary>
            /// Filled by GetBestCombination; FindTargets leaves it 0 even for a box that already
            /// scores.
            /// </summary>
            public int Score;

            /// <summary>
            /// Orders by ascending weight with null first, so a sorted list has its best target at
            /// the end.
            /// </summary>
            public int CompareTo(AgentTarget other) => other == null ? 1 : Weight.CompareTo(other.Weight);
        }

        /// <summary>
        /// One sixth, the chance that a single die shows a wanted face.
        /// </summary>
        public const float P = 0.16666667f;
        public const float BonusRollChance = 0.3f;
        /// <summary>
        /// Ends ExecuteAuto even if the seat stays active, since Execute may return without making
        /// a move.
        /// </summary>
        public const int AutoStepsLimit = 100;

        /// <summary>
        /// The order matters: FreeBoxes keeps it, and GetBestCombination falls back to the first
        /// free box.
        /// </summary>
        public readonly IReadOnlyList<CombinationVariant> CombinationVariants = new[]
        {
            CombinationVariant.One, CombinationVariant.Two, CombinationVariant.Three, CombinationVariant.Four,
            CombinationVariant.Five, CombinationVariant.Six, CombinationVariant.ThreeKind, CombinationVariant.FourKind,
            CombinationVariant.FullHouse, CombinationVariant.SmallStraight, CombinationVariant.LargeStraight,
            CombinationVariant.Kavlo, CombinationVariant.Chance,
        };

        /// <summary>
        /// Boxes that are booked once they score. Others, such as FourKind or SmallStraight, are
        /// rolled on while rolls remain, even when they already score.
        /// </summary>
        public readonly IReadOnlyList<CombinationVariant> NonUpgradableCombinations = new[]
        {
            CombinationVariant.FullHouse, CombinationVariant.LargeStraight, CombinationVariant.Kavlo,
        };

        /// <summary>
        /// Boxes too valuable to fill with a poor result: GetBestCombination gives up Chance or One
        /// in their place if either is free.
        /// </summary>
        public readonly IReadOnlyList<CombinationVariant> PassCombinations = new[]
        {
            CombinationVariant.Four, CombinationVariant.Five, CombinationVariant.Six,
            CombinationVariant.FullHouse, CombinationVariant.LargeStraight, CombinationVariant.Kavlo,
        };

        public readonly IReadOnlyList<CombinationVariant> UpperSectionCombinations = new[]
        {
            CombinationVariant.One, CombinationVariant.Two, CombinationVariant.Three,
            CombinationVariant.Four, CombinationVariant.Five, CombinationVariant.Six,
        };

        public string PlayerID { get; set; }
        public IGameManager GameManager { get; set; }

        readonly RandomSource _random;

        public Agent(string playerId, IGameManager gameManager) : this(playerId, gameManager, null) { }

        /// <param name="random">the source of the bonus-roll draw; the shared one when null</param>
        public Agent(string playerId, IGameManager gameManager, RandomSource random)
        {
            PlayerID = playerId;
            GameManager = gameManager;
            _random = random;
        }

        /// <summary>
        /// The empty check comes first so that a seat without an id can't match a manager that
        /// reports no active player.
        /// </summary>
        public bool IsActive =>
            !string.IsNullOrEmpty(PlayerID)
            && GameManager != null
            && GameManager.IsGameStarted()
            && PlayerID == GameManager.GetActivePlayerID();

        /// <summary>
        /// The worth of a box while rolls remain, multiplied by the chance estimate. Upper boxes
        /// get four times their face, so Five weighs 20.
        /// </summary>
        public static float WeightOf(CombinationVariant combination) => combination switch
        {
            CombinationVariant.One => 4f,
            CombinationVariant.Two => 8f,
            CombinationVariant.Three => 12f,
            CombinationVariant.Four => 16f,
            CombinationVariant.Five => 20f,
            CombinationVariant.Six => 24f,
            CombinationVariant.ThreeKind => 20f,
            CombinationVariant.FourKind => 20f,
            CombinationVariant.FullHouse => 25f,
            CombinationVariant.SmallStraight => 30f,
            CombinationVariant.LargeStraight => 40f,
            CombinationVariant.Chance => 5f,
            CombinationVariant.Kavlo => 50f,
            _ => 0f,
        };

        /// <summary>
        /// The factor for a score already on the table. Chance has 0, so its product is 0 whatever
        /// the dice add up to, and any box with a positive product beats it.
        /// </summary>
        public static int RarityOf(CombinationVariant combination) => combination switch
        {
            CombinationVariant.One => 5,
            CombinationVariant.Two => 10,
            CombinationVariant.Three => 15,
            CombinationVariant.Four => 20,
            CombinationVariant.Five => 25,
            CombinationVariant.Six => 30,
            CombinationVariant.ThreeKind => 30,
            CombinationVariant.FourKind => 40,
            CombinationVariant.FullHouse => 50,
            CombinationVariant.SmallStraight => 60,
            CombinationVariant.LargeStraight => 80,
            CombinationVariant.Chance => 0,
            CombinationVariant.Kavlo => 100,
            _ => 0,
        };

        public void Execute()
        {
            if (!IsActive) return;
            var gm = GameManager;
            var dice = gm.GetPlayerDicesCombination(PlayerID);
            if (dice == null) return;
            // Without dice there is nothing to rate, so the step is just the opening roll.
            if (dice.IsEmpty)
            {
                gm.ConfirmMove(PlayerID, GameActionVariant.Roll, 0, 0, CombinationVariant.None);
                return;
            }

            var results = gm.GetPlayerDicesCombinationResult(PlayerID);
            var boards = gm.GetPlayerBoardResults(PlayerID);
            // A copy, so the toggles sent below can't change the flags they are being compared
            // with.
            var locked = new List<bool>(dice.Locked);

            // Drawn at each step with dice, before asking whether a bonus roll is available, so a
            // given random source is used up at the same pace either way.
            float draw = (_random ?? Rng.Shared).Value;
            int extra = draw <= BonusRollChance && gm.IsBonusRollAvailable(PlayerID) ? 1 : 0;
            int rolls = gm.GetRollsRemains(PlayerID);
            // The rolls the agent reckons with. With no regular roll left and a bonus roll granted
            // by the draw it is 1; at 0 no target is upgradeable and the step ends in a play.
            int n = rolls + extra;

            PlayerBoardResults board = null;
            List<CombinationVariant> free = null;
            // Fills the boards in order: the first one with an open box is used, and later ones
            // wait until it is full.
            foreach (var b in boards)
            {
                var open = FreeBoxes(b);
                if (open.Count > 0)
                {
                    board = b;
                    free = open;
                    break;
                }
            }
            if (board == null) return;

            var targets = FindTargets(dice, free, results, n);
            var chosen = FindBestScoreMove(targets);
            if (chosen == null) return;
            chosen.BoardIndex = board.BoardIndex;

            // The target has only settled that rolling stops. The box to book is chosen again by
            // score, and may be a different one.
            if (!chosen.Upgradeable)
            {
                var box = GetBestCombination(results, free);
                gm.ConfirmMove(PlayerID, GameActionVariant.Play, 0, board.BoardIndex, box);
                return;
            }

            var wanted = GetLockedValuesForCombination(chosen.TargetCombination, dice);
            for (int i = 0; i < wanted.Count && i < locked.Count; i++)
            {
                // A toggle flips the hold, so it is sent just for dice whose flag differs from the
                // wanted one.
                if (wanted[i] != locked[i]) gm.ConfirmMove(PlayerID, GameActionVariant.ToggleDice, i, 0, CombinationVariant.None);
            }
            // Regular rolls go first. With none left, an upgradeable target means the draw granted
            // the bonus roll, because n must be above 0.
            gm.ConfirmMove(PlayerID, rolls > 0 ? GameActionVariant.Roll : GameActionVariant.BonusRoll, 0, 0, CombinationVariant.None);
        }

        public void ExecuteAuto()
        {
            if (!IsActive) return;
            for (int step = 0; step < AutoStepsLimit && IsActive; step++) Execute();
        }

        public AgentMoveVariant FindMove() => AgentMoveVariant.Roll;

        /// <summary>The target of highest weight, the first among equal weights.</summary>
        public AgentTarget FindBestScoreMove(List<AgentTarget> source)
        {
            if (source == null || source.Count == 0) return null;
            var best = source[0];
            for (int i = 1; i < source.Count; i++)
            {
                if (source[i].Weight > best.Weight) best = source[i];
            }
            return best;
        }

        List<CombinationVariant> FreeBoxes(PlayerBoardResults board)
        {
            var free = new List<CombinationVariant>(CombinationVariants.Count);
            foreach (var c in CombinationVariants)
            {
                if (!board.Contains(c)) free.Add(c);
            }
            return free;
        }

        /// <summary>
        /// Rates the results whose box is free. For dice 4,4,4,2,1 and n = 2, ThreeKind gets 1 * 2
        /// * 20 = 40, Four 1 * 2 * 16 = 32 and FourKind 1/6 * 2 * 20 = 6.7, so ThreeKind leads if
        /// it is open.
        /// </summary>
        public List<AgentTarget> FindTargets(DicesCombination dice, List<CombinationVariant> free, List<CombinationResult> results, int n)
        {
            var targets = new List<AgentTarget>();
            foreach (var result in results)
            {
                var box = result.Combination;
                if (!free.Contains(box)) continue;
                float probability = Probability(box, dice, n);
                // With no rolls left nothing can improve. Otherwise rolling stops just for a
                // scoring box of NonUpgradableCombinations: a finished FullHouse is booked, a
                // finished FourKind is not.
                bool upgradeable = n > 0 && !(result.Score > 0 && !IsUpper(box) && NonUpgradableCombinations.Contains(box));
                targets.Add(new AgentTarget
                {
                    TargetCombination = box,
                    Probability = probability,
                    Weight = probability * WeightOf(box),
                    Upgradeable = upgradeable,
                    IsCompleted = false,
                    Score = 0,
                });
            }
            return targets;
        }

        /// <summary>
        /// Needs One to Six to have the values 1 to 6, as do the casts that use a box as a face or
        /// an index.
        /// </summary>
        static bool IsUpper(CombinationVariant c) => c >= CombinationVariant.One && c <= CombinationVariant.Six;

        /// <summary>
        /// Limits a number of missing dice to 0 to 5: four equal dice for a box that needs three
        /// give -1, which counts as 0 missing.
        /// </summary>
        static int Clamp(int x) => x < 0 ? 0 : x > 5 ? 5 : x;

        static float Power(int exponent) => MathF.Pow(P, exponent);

        /// <summary>The chance estimate of a box for these dice and n rolls.</summary>
        public static float Probability(CombinationVariant box, DicesCombination dice, int n)
        {
            var values = dice.Dices;
            // Indexed by face, so slot 0 stays unused; values outside 1 to 6 are not counted.
            Span<int> counts = stackalloc int[7];
            foreach (var v in values)
            {
                if (v >= 1 && v <= 6) counts[v]++;
            }
            int m = 0;
            for (int f = 1; f <= 6; f++) m = Math.Max(m, counts[f]);

            switch (box)
            {
                case CombinationVariant.One:
                case CombinationVariant.Two:
                case CombinationVariant.Three:
                case CombinationVariant.Four:
                case CombinationVariant.Five:
                case CombinationVariant.Six:
                    // Aims at three dice of the face. With two fours and n = 2 one is missing,
                    // giving 1/6 * 2 = 0.33. With none missing the result is n itself, so this is
                    // a rating that can exceed 1, not a true probability.
                    return Power(Clamp(3 - counts[(int)box])) * n;
                case CombinationVariant.ThreeKind: return Power(Clamp(3 - m)) * n;
                case CombinationVariant.FourKind: return Power(Clamp(4 - m)) * n;
                case CombinationVariant.Kavlo: return Power(Clamp(5 - m)) * n;
                case CombinationVariant.FullHouse:
                {
                    // Adds the dice missing from the triple and from the pair. For 5,5,2,2,3 the
                    // main face is 5, one die short, and the pair of twos is complete, so the
                    // rating is 1/6 * n.
                    int main = MainFace(values, counts);
                    int c1 = counts[main];
                    int c2 = 0;
                    for (int f = 1; f <= 6; f++)
                    {
                        if (f != main) c2 = Math.Max(c2, counts[f]);
                    }
                    return Power(Clamp(3 - c1) + Clamp(2 - c2)) * n;
                }
                case CombinationVariant.SmallStraight: return Power(Clamp(4 - LongestRun(values))) * n;
                case CombinationVariant.LargeStraight: return Power(Clamp(5 - LongestRun(values))) * n;
                // Independent of the dice; with its weight of 5 Chance rates 0.25 per roll, so it
                // seldom becomes the target.
                case CombinationVariant.Chance: return 0.05f * n;
                default: return 0f;
            }
        }

        /// <summary>The first die's face, replaced in position order by any face of strictly higher count.</summary>
        static int MainFace(List<int> values, Span<int> counts)
        {
            // For 2,5,5,3,3 it starts at 2, moves to 5 on the higher count and stays there, since
            // 3 only ties. An empty list gives 0.
            int main = values.Count > 0 ? values[0] : 0;
            foreach (var v in values)
            {
                if (v >= 1 && v <= 6 && (main < 1 || main > 6 || counts[v] > counts[main])) main = v;
            }
            return main;
        }

        /// <summary>
        /// The length of the longest stretch of sorted values in which each is one above the last:
        /// 6,1,3,2,4 gives 4. The result is at least 1, even without dice.
        /// </summary>
        static int LongestRun(List<int> values)
        {
            var sorted = new List<int>(values);
            sorted.Sort();
            int best = sorted.Count > 0 ? 1 : 0, run = 1;
            for (int i = 1; i < sorted.Count; i++)
            {
                run = sorted[i] == sorted[i - 1] + 1 ? run + 1 : 1;
                if (run > best) best = run;
            }
            return Math.Max(best, 1);
        }

        /// <summary>The box to book: highest score times rarity, giving up a low one cheaply.</summary>
        public CombinationVariant GetBestCombination(List<CombinationResult> results, List<CombinationVariant> free)
        {
            AgentTarget best = null;
            foreach (var result in results)
            {
                if (!free.Contains(result.Combination)) continue;
                var candidate = new AgentTarget
                {
                    TargetCombination = result.Combination,
                    Weight = (float)result.Score * RarityOf(result.Combination),
                    IsCompleted = result.Score > 0,
                    Score = result.Score,
                };
                // Strictly greater, so among equal products, such as several zeros, the first
                // result wins.
                if (best == null || candidate.Weight > best.Weight) best = candidate;
            }
            // No result belongs to a free box: take the first open one, or None on a full board.
            if (best == null) return free.Count > 0 ? free[0] : CombinationVariant.None;

            var box = best.TargetCombination;
            // An upper box counts as good from three dice of its face: Four needs 12, so two fours
            // with 8 points are not enough.
            bool good = best.Score > 0 && (!IsUpper(box) || best.Score >= 3 * (int)box);
            if (good || !PassCombinations.Contains(box)) return box;
            // A poor result for a box worth keeping goes to Chance, then to One. If both are
            // taken, the box itself is booked, even for 0.
            if (free.Contains(CombinationVariant.Chance)) return CombinationVariant.Chance;
            if (free.Contains(CombinationVariant.One)) return CombinationVariant.One;
            return box;
        }

        /// <summary>One hold flag per die, in position order, for rolling at a box.</summary>
        public List<bool> GetLockedValuesForCombination(CombinationVariant combination, DicesCombination dice)
        {
            var values = dice.Dices;
            var hold = new List<bool>(values.Count);
            for (int i = 0; i < values.Count; i++) hold.Add(false);
            Span<int> counts = stackalloc int[7];
            foreach (var v in values)
            {
                if (v >= 1 && v <= 6) counts[v]++;
            }

            switch (combination)
            {
                case CombinationVariant.One:
                case CombinationVariant.Two:
                case CombinationVariant.Three:
                case CombinationVariant.Four:
                case CombinationVariant.Five:
                    HoldFace(values, hold, (int)combination, int.MaxValue);
                    break;
                case CombinationVariant.Six:
                // Chance has no face of its own, so it holds the sixes, the highest dice.
                case CombinationVariant.Chance:
                    HoldFace(values, hold, 6, int.MaxValue);
                    break;
                case CombinationVariant.FullHouse:
                {
                    int main = MainFace(values, counts);
                    // Holds at most three of the main face, leaving surplus dice to roll for the
                    // pair: 3,3,3,3,5 holds three threes and the five, and rolls the fourth three.
                    HoldFace(values, hold, main, 3);
                    int second = 0;
                    foreach (var v in values)
                    {
                        if (v == main || v < 1 || v > 6) continue;
                        // The other face with the highest count, the earlier die winning a tie; it
                        // stays 0 when no other face is present.
                        if (second == 0 || counts[v] > counts[second]) second = v;
                    }
                    if (second != 0) HoldFace(values, hold, second, 2);
                    break;
                }
                case CombinationVariant.SmallStraight:
                case CombinationVariant.LargeStraight:
                    HoldRun(values, hold);
                    break;
                case CombinationVariant.ThreeKind:
                case CombinationVariant.FourKind:
                case CombinationVariant.Kavlo:
                    HoldFace(values, hold, MainFace(values, counts), int.MaxValue);
                    break;
            }

            bool all = hold.Count > 0;
            foreach (var h in hold) all &= h;
            // Five equal dice aimed at ThreeKind, for example, would all be held; the first is
            // released.
            if (all) hold[0] = false; // every roll moves at least one die
            return hold;
        }

        /// <summary>
        /// Marks the leftmost matches up to the limit and never clears a flag, so FullHouse can
        /// call it twice on the same list.
        /// </summary>
        static void HoldFace(List<int> values, List<bool> hold, int face, int limit)
        {
            int taken = 0;
            for (int i = 0; i < values.Count && taken < limit; i++)
            {
                if (values[i] == face)
                {
                    hold[i] = true;
                    taken++;
                }
            }
        }

        static void HoldRun(List<int> values, List<bool> hold)
        {
            var sorted = new List<int>(values);
            sorted.Sort();
            int bestStart = 0, bestLength = 0;
            int start = 0;
            // Goes one past the end so that the last run is closed as well. Equal lengths keep the
            // earlier run, the one with lower values.
            for (int i = 1; i <= sorted.Count; i++)
            {
                if (i < sorted.Count && sorted[i] == sorted[i - 1] + 1) continue;
                int length = i - start;
                if (length > bestLength)
                {
                    bestLength = length;
                    bestStart = start;
                }
                start = i;
            }
            if (bestLength < 2) return; // a single value is no run
            for (int k = 0; k < bestLength; k++)
            {
                int value = sorted[bestStart + k];
                for (int i = 0; i < values.Count; i++)
                {
                    // Holds one die per value of the run and leaves the rest to roll: 6,1,3,2,4
                    // holds 1, 2, 3 and 4 and frees the six.
                    if (values[i] == value && !hold[i])
                    {
                        hold[i] = true;
                        break;
                    }
                }
            }
        }
    }
}
