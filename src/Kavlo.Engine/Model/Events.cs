/*
 * Carries game news to listeners in one flat event type, where EventVariant tells which fields are
 * filled. Each static builder sets the variant together with its matching fields and leaves the
 * others at their defaults, so readers should check the variant first.
 */
using Kavlo.Game.Model.Serializable;

namespace Kavlo.Game.Model
{
    /// <summary>What the engine hands to its listeners; never serialised.</summary>
    public class GameEvent
    {
        public string InstigatorID;
        public GameEventVariant EventVariant;
        public GameAction InstigatorAction;
        /// <summary>
        /// The builders assign this without cloning, so the caller must pass data that will not
        /// change later if it is to stay a snapshot.
        /// </summary>
        public GameData DataSnapshot;
        /// <summary>
        /// Set by BuildGameOverEvent and left null by the other two builders.
        /// </summary>
        public GameResult Result;
        public List<PlayerCombinationResults> PlayersCombinationResults;

        public static GameEvent BuildGameStartEvent(GameData data, List<PlayerCombinationResults> combinationResults) => new GameEvent
        {
            EventVariant = GameEventVariant.GameStart,
            DataSnapshot = data,
            PlayersCombinationResults = combinationResults,
        };

        public static GameEvent BuildGameActionEvent(string instigatorId, GameAction gameAction, GameData data, List<PlayerCombinationResults> combinationResults) => new GameEvent
        {
            InstigatorID = instigatorId,
            EventVariant = GameEventVariant.GameAction,
            InstigatorAction = gameAction,
            DataSnapshot = data,
            PlayersCombinationResults = combinationResults,
        };

        /// <summary>
        /// InstigatorID and PlayersCombinationResults stay null here, so handlers must take the
        /// outcome from Result.
        /// </summary>
        public static GameEvent BuildGameOverEvent(GameData data, GameResult gameResult) => new GameEvent
        {
            EventVariant = GameEventVariant.GameOver,
            DataSnapshot = data,
            Result = gameResult,
        };
    }

    public class GameResult
    {
        public string WinnerID { get; set; }
    }

    /// <summary>What a player's current dice would score in each of the thirteen boxes.</summary>
    public class PlayerCombinationResults
    {
        public string OwnerID;
        public List<CombinationResult> Results;
    }
}
