using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    /// <summary>The rewarded-coins ladder: its rewards, the active rung and when it resets.</summary>
    public class RewardPhaseData
    {
        public List<int> Rewards { get; set; }
        public DateTime ResetDate { get; set; }
        public int ActivePhase { get; set; }
        public int CurrentReward { get; set; }
        public bool IsCompleted { get; set; }
        public bool IsEmpty => CurrentReward == 0;
    }
}
