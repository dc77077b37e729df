using System.Text;

namespace Quillbrook.LiveOps.Presentation.Model
{
    public class LiveEventPostcardData
    {
        public string ID { get; set; }
        public string PostcardUrl { get; set; }
        public string RewardID { get; set; }
        public int CountCompletedLevels { get; set; }
        /// <summary>Coins paid when the player collects the postcard's reward.</summary>
        public int Reward { get; set; }
        public LiveEventPostcardState State { get; set; }
        /// <summary>In database order; null when the postcard has no levels.</summary>
        public List<LiveEventLevelData> Levels { get; set; }

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append("\n PostcardUrl - ").Append(PostcardUrl).Append(" State - ").Append(State);
            if (Levels != null)
            {
                sb.Append("\n Levels: ");
                foreach (var l in Levels) sb.Append(l);
            }
            return sb.ToString();
        }
    }
}
