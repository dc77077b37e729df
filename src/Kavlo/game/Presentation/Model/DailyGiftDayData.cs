/*
 * Describes one day of the daily gift, with separate collected flags for the reward and the extra
 * reward, so either can be set alone.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Presentation.Model.Game;

namespace Kavlo.Presentation.Model
{
    public class DailyGiftDayData
    {
        public int DayID { get; set; }
        public int Day { get; set; }
        public int Reward { get; set; }
        public int ExtraReward { get; set; }
        public bool IsCurrentDay { get; set; }
        public bool IsCollected { get; set; }
        public bool IsLocked { get; set; }
        public bool IsCollectedExtra { get; set; }
    }
}
