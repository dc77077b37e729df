/*
 * Gives the menus settable records that hold values without checking them. StartGameData nests a
 * SaveGamePreview, and the two style rows pair a style with ownership. No setter adjusts another
 * field, so the code that fills a record must keep related flags, such as IsCollected and IsLocked
 * of a gift day, in step.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    // The small records of the menus: reward ladder, start-game choice, saved-game preview, start-up
    // result, daily-gift days and style rows. Each is filled by the view model that shows it.

    public class RewardPhaseData
    {
        public List<int> Rewards { get; set; }
        public DateTime ResetDate { get; set; }
        public int ActivePhase { get; set; }
        public int CurrentReward { get; set; }
        public bool IsCompleted { get; set; }
        /// <summary>
        /// Follows CurrentReward alone: a record with a full Rewards list still counts as empty
        /// while CurrentReward is 0.
        /// </summary>
        public bool IsEmpty => CurrentReward == 0;
    }

    public class StartGameData
    {
        public GameVariant Game { get; set; }
        public bool BotMatchOnly { get; set; }
        /// <summary>Null when the variant has no saved game.</summary>
        public SaveGamePreview GamePreview { get; set; }
    }

    public class SaveGamePreview
    {
        public GameVariant Game { get; set; }
        public int Round { get; set; }
        public int MainPlayerScore { get; set; }
        public int OpponentPlayerScore { get; set; }
    }

    public class InitializationResult
    {
        public InitializationState State { get; set; }
        public bool IsTutorialAvailable { get; set; }

        /// <summary>
        /// Built anew on each read, so changing a returned result can't leak into the next one; two
        /// reads are never the same reference.
        /// </summary>
        public static InitializationResult None => new InitializationResult { State = InitializationState.None };
        public static InitializationResult InProgress => new InitializationResult { State = InitializationState.InProgress };
    }

    public class DailyGiftDayData
    {
        public int DayID { get; set; }
        public int Day { get; set; }
        public int Reward { get; set; }
        public int ExtraReward { get; set; }
        public bool IsCurrentDay { get; set; }
        public bool IsCollected { get; set; }
        public bool IsLocked { get; set; }
        /// <summary>
        /// Kept apart from IsCollected, so the extra reward can be marked on its own.
        /// </summary>
        public bool IsCollectedExtra { get; set; }
    }

    public class ApplicationStyleData
    {
        public ApplicationStyle Style { get; set; }
        public bool Owned { get; set; }
    }

    public class DicesStyleData
    {
        public DicesStyle Style { get; set; }
        public bool Owned { get; set; }
    }
}
