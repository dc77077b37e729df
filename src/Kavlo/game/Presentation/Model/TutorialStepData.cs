using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    /// <summary>One row of the tutorial script: what the player must do, and the dice the next roll gives.</summary>
    public class TutorialStepData
    {
        public TutorialStep Step { get; set; }
        public TutorialStepCompleteAction CompleteAction { get; set; }
        /// <summary>Localised when the row is built; null for a row without text.</summary>
        public string Message { get; set; }
        /// <summary>Five holds in die order (true = must be held), or null.</summary>
        public List<bool> RequiredSelectedDices { get; set; }
        public CombinationVariant TargetCombination { get; set; }
        public int CombinationScore { get; set; }
        /// <summary>The five faces the next roll gives, or null.</summary>
        public List<int> RollResult { get; set; }

        public bool IsRequireSelectedDices => RequiredSelectedDices != null && RequiredSelectedDices.Count > 0;
    }
}
