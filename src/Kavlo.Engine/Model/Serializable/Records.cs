/*
 * Holds the data of a game and the messages that change it. A Response carries a list of Requests,
 * and a Request can carry a whole GameData or a single GameAction. GameData keeps the dice, score
 * sheets and move history of the players in lists, with entries tied to a player by OwnerID or
 * InstigatorID. The parameterless constructors leave most lists null, which is why many methods
 * check for null first. Clone methods give the copy its own lists, so that later changes to one
 * state do not reach the other.
 */
namespace Kavlo.Game.Model.Serializable
{
    /// <summary>One box of a score sheet, or one candidate score.</summary>
    public class CombinationResult
    {
        public CombinationVariant Combination;
        public int Score;

        public CombinationResult() { }

        public CombinationResult(CombinationVariant variant)
        {
            Combination = variant;
            Score = 0;
        }

        /// <summary>
        /// A box filled with 0 points is no success, yet it still counts as taken, since
        /// PlayerBoardResults.Contains ignores the score.
        /// </summary>
        public bool IsSuccess => Score > 0;

        public CombinationResult Clone() => new CombinationResult(Combination) { Score = Score };
    }

    /// <summary>The five dice of one player; a value of 0 means not rolled.</summary>
    public class DicesCombination
    {
        public string OwnerID;
        public List<int> Dices;
        /// <summary>
        /// Runs parallel to Dices: entry i tells whether die i is held. IsEmpty reports true when
        /// the two counts differ.
        /// </summary>
        public List<bool> Locked;

        public DicesCombination() { }

        public DicesCombination(string ownerId, int length)
        {
            OwnerID = ownerId;
            // The argument only reserves capacity and the count stays 0, so the loop has to Add
            // entries rather than assign by index.
            Dices = new List<int>(length);
            Locked = new List<bool>(length);
            for (int i = 0; i < length; i++)
            {
                Dices.Add(0);
                Locked.Add(false);
            }
        }

        /// <summary>
        /// One unrolled die is enough to make the whole hand empty: 3, 0, 5, 1, 2 gives true.
        /// Missing lists give true as well, so after a false result both lists exist and have equal
        /// counts.
        /// </summary>
        public bool IsEmpty
        {
            get
            {
                if (Dices == null || Locked == null || Dices.Count != Locked.Count) return true;
                for (int i = 0; i < Dices.Count; i++)
                {
                    if (Dices[i] == 0) return true;
                }
                return false;
            }
        }

        public bool IsFullyLocked
        {
            get
            {
                // This check has to come first, as it also rules out null lists before Locked is
                // read.
                if (IsEmpty) return false;
                for (int i = 0; i < Locked.Count; i++)
                {
                    if (!Locked[i]) return false;
                }
                return true;
            }
        }

        /// <summary>
        /// Gives the number of dice only once each of them has a value; with 3, 0, 5, 1, 2 it is 0,
        /// not 5 or 4.
        /// </summary>
        public int Length => IsEmpty ? 0 : Dices.Count;

        public void Clear()
        {
            // Length is read once, before the loop, because it drops to 0 as soon as the first die
            // is set to 0. Used as the loop condition it would end the loop after one die.
            int n = Length;
            for (int i = 0; i < n; i++)
            {
                Dices[i] = 0;
                Locked[i] = false;
            }
        }

        /// <summary>Dice that are not held take the values by position; held dice keep theirs.</summary>
        public void RollTo(List<int> values)
        {
            if (values == null || values.Count == 0 || Dices == null) return;
            // Values are matched by index and not dealt out in turn, so the value at a held
            // position is skipped. Dice 2, 4, 6, 1, 3 with positions 1 and 3 held and five values
            // of 5 become 5, 4, 5, 1, 5. A shorter list of values leaves the remaining dice as
            // they were.
            for (int i = 0; i < 5 && i < values.Count && i < Dices.Count; i++)
            {
                // A missing lock list, or one too short to reach this die, counts as not held.
                bool held = Locked != null && i < Locked.Count && Locked[i];
                if (!held) Dices[i] = values[i];
            }
        }

        public void Roll() => Roll(Kavlo.Foundation.Rng.Shared);

        public void Roll(Kavlo.Foundation.RandomSource random)
        {
            if (Dices == null) return;
            for (int i = 0; i < 5 && i < Dices.Count; i++)
            {
                bool held = Locked != null && i < Locked.Count && Locked[i];
                // The upper bound is exclusive, so this yields 1 to 6. Held dice draw no number,
                // which means that the locks decide how many numbers are taken from the source.
                if (!held) Dices[i] = random.Range(1, 7);
            }
        }

        /// <summary>
        /// Both lists are copied, so rolling or locking in the clone leaves this hand alone. Null
        /// lists stay null.
        /// </summary>
        public DicesCombination Clone() => new DicesCombination
        {
            OwnerID = OwnerID,
            Dices = Dices == null ? null : new List<int>(Dices),
            Locked = Locked == null ? null : new List<bool>(Locked),
        };
    }

    /// <summary>One score sheet of one player.</summary>
    public class PlayerBoardResults
    {
        public string OwnerID;
        public int BoardIndex;
        public List<CombinationResult> CompletedCombinations;
        /// <summary>
        /// A stored total that nothing in this class computes from the list. Whoever adds a
        /// combination has to keep it in step.
        /// </summary>
        public int UpperSectionSum;

        public PlayerBoardResults() { }

        public PlayerBoardResults(string ownerId, int boardIndex)
        {
            OwnerID = ownerId;
            BoardIndex = boardIndex;
            CompletedCombinations = new List<CombinationResult>();
            UpperSectionSum = 0;
        }

        public bool IsEmpty => CompletedCombinations == null || CompletedCombinations.Count == 0;

        /// <summary>
        /// Resets the sheet for reuse while OwnerID and BoardIndex stay. An existing list is
        /// emptied in place, so anyone else holding that list sees it emptied too.
        /// </summary>
        public void Clear()
        {
            if (CompletedCombinations == null) CompletedCombinations = new List<CombinationResult>();
            else CompletedCombinations.Clear();
            UpperSectionSum = 0;
        }

        /// <summary>
        /// Compares the variant only, so a box completed with a score of 0 is found as well.
        /// </summary>
        public bool Contains(CombinationVariant combination)
        {
            if (CompletedCombinations == null) return false;
            for (int i = 0; i < CompletedCombinations.Count; i++)
            {
                if (CompletedCombinations[i].Combination == combination) return true;
            }
            return false;
        }

        public PlayerBoardResults Clone()
        {
            var copy = new PlayerBoardResults
            {
                OwnerID = OwnerID,
                BoardIndex = BoardIndex,
                UpperSectionSum = UpperSectionSum,
            };
            if (CompletedCombinations != null)
            {
                copy.CompletedCombinations = new List<CombinationResult>(CompletedCombinations.Count);
                // Each entry is cloned because CombinationResult is mutable; copying the
                // references would let a score change show in both sheets. Null entries are kept
                // as null, so positions and count match.
                foreach (var r in CompletedCombinations) copy.CompletedCombinations.Add(r?.Clone());
            }
            return copy;
        }
    }

    /// <summary>One move.</summary>
    public class GameAction
    {
        public string InstigatorID;
        public GameActionVariant ActionVariant;
        /// <summary>
        /// Set by ActionToggleDice alone. The other factories leave it at 0, which is also a valid
        /// index, so read it only after checking ActionVariant.
        /// </summary>
        public int DiceIndex;
        public int BoardIndex;
        public CombinationVariant Combination;
        public List<int> RollResult = new List<int>();

        public List<int> CombinationResult { get; set; } = new List<int>();
        public List<bool> CombinationLocked { get; set; }
        public int Score { get; set; }

        public GameAction() { }

        public static GameAction ActionToggleDice(string instigatorId, int diceIndex) =>
            new GameAction { InstigatorID = instigatorId, ActionVariant = GameActionVariant.ToggleDice, DiceIndex = diceIndex };

        /// <summary>
        /// Carries no dice values: RollResult is the empty list from the field initialiser until
        /// someone fills it.
        /// </summary>
        public static GameAction ActionRoll(string instigatorId) =>
            new GameAction { InstigatorID = instigatorId, ActionVariant = GameActionVariant.Roll };

        public static GameAction ActionBonusRoll(string instigatorId) =>
            new GameAction { InstigatorID = instigatorId, ActionVariant = GameActionVariant.BonusRoll };

        public static GameAction ActionReRoll(string instigatorId) =>
            new GameAction { InstigatorID = instigatorId, ActionVariant = GameActionVariant.ReRoll };

        /// <summary>
        /// Stores the board index and the combination as given; neither is checked here against the
        /// boards or the boxes already taken.
        /// </summary>
        public static GameAction ActionPlay(string instigatorId, int boardIndex, CombinationVariant combination) =>
            new GameAction { InstigatorID = instigatorId, ActionVariant = GameActionVariant.Play, BoardIndex = boardIndex, Combination = combination };

        /// <summary>
        /// RollResult becomes a separate list, and a null one turns into an empty list, whereas the
        /// other Clone methods keep null.
        /// </summary>
        public GameAction Clone() => new GameAction
        {
            InstigatorID = InstigatorID,
            ActionVariant = ActionVariant,
            DiceIndex = DiceIndex,
            BoardIndex = BoardIndex,
            Combination = Combination,
            RollResult = RollResult == null ? new List<int>() : new List<int>(RollResult),
        };
    }

    /// <summary>The whole state of a game: snapshot, start payload and saved game.</summary>
    public class GameData
    {
        public List<string> PlayersID;
        public List<DicesCombination> PlayersCombination;
        public List<PlayerBoardResults> PlayersBoardResults;
        public List<GameAction> ActionsHistory;
        public TriggerState GameState;
        public GameVariant Game;
        public int BoardsCount;
        public List<int> BoardScoreMultipliers;
        public bool IsBonusRollAllowed;
        public bool IsReRollAllowed;
        public string ActivePlayerID;
        public int ActivePlayerRollsRemains;
        public bool IsActivePlayerCanBonusRoll;
        public bool IsActivePlayerCanReRoll;
        public bool IsSavedGame;

        // totals of a snapshot; never serialised
        public Dictionary<string, int> PlayersScore { get; set; }
        public Dictionary<string, int> PlayersUpperSectionSum { get; set; }
        public Dictionary<string, int> PlayersLowerSectionSum { get; set; }

        public GameData() { }

        public GameData Clone()
        {
            // Copies the plain values in one go, but also the references to lists and
            // dictionaries. Each collection therefore has to be replaced below, and a new
            // collection member needs its own line here, or both states would share it.
            var copy = (GameData)MemberwiseClone();
            copy.PlayersID = PlayersID == null ? null : new List<string>(PlayersID);
            // The elements are cloned along with the list, since they are mutable objects. A null
            // list or a null element stays null.
            copy.PlayersCombination = PlayersCombination?.Select(c => c?.Clone()).ToList();
            copy.PlayersBoardResults = PlayersBoardResults?.Select(b => b?.Clone()).ToList();
            copy.ActionsHistory = ActionsHistory?.Select(a => a?.Clone()).ToList();
            copy.BoardScoreMultipliers = BoardScoreMultipliers == null ? null : new List<int>(BoardScoreMultipliers);
            // The values are plain integers, so copying the dictionary is enough to separate the
            // totals.
            copy.PlayersScore = PlayersScore == null ? null : new Dictionary<string, int>(PlayersScore);
            copy.PlayersUpperSectionSum = PlayersUpperSectionSum == null ? null : new Dictionary<string, int>(PlayersUpperSectionSum);
            copy.PlayersLowerSectionSum = PlayersLowerSectionSum == null ? null : new Dictionary<string, int>(PlayersLowerSectionSum);
            return copy;
        }
    }

    /// <summary>
    /// Wraps the reason for a refusal in an object; the parameterless constructor leaves it at
    /// ErrorVariant.None.
    /// </summary>
    public class Error
    {
        public ErrorVariant Variant;

        public Error() { }
        public Error(ErrorVariant variant) { Variant = variant; }
    }

    /// <summary>One request to the engine: a game start or a move.</summary>
    public class Request
    {
        public string InstigatorID;
        public RequestVariant Variant;
        /// <summary>
        /// Nothing in this class ties Variant to the payload that is set, so a reader should expect
        /// either of the two to be null.
        /// </summary>
        public GameData DataSnapshot;
        public GameAction RequestAction;
    }

    /// <summary>The unit that the engine serialises, applies and sends.</summary>
    public class Response
    {
        public List<Request> ClientRequests;

        public Response() { }

        public Response(Request[] requests)
        {
            // A null array becomes an empty list, so this constructor leaves ClientRequests ready
            // to enumerate. The list is new, but the Request objects in it are shared with the
            // caller.
            ClientRequests = requests == null ? new List<Request>() : new List<Request>(requests);
        }
    }
}
