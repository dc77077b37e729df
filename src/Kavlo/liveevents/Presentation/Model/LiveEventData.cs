using System.Text;

namespace Quillbrook.LiveOps.Presentation.Model
{
    /// <summary>The event as screens see it, with the player's progress applied.</summary>
    public class LiveEventData
    {
        /// <summary>Carries no time zone; holds the UTC time.</summary>
        public DateTime StartDate { get; set; }
        /// <summary>Carries no time zone; holds the UTC time.</summary>
        public DateTime EndDate { get; set; }
        public string Name { get; set; }
        public string Description { get; set; }
        public string RewardID { get; set; }
        public bool IsCompleted { get; set; }
        /// <summary>In database order; null when the event has no postcards.</summary>
        public List<LiveEventPostcardData> Postcards { get; set; }

        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append("StartDate - ").Append(StartDate).Append(" EndDate - ").Append(EndDate)
              .Append(" Name - ").Append(Name).Append(" Description - ").Append(Description)
              .Append(" IsCompleted - ").Append(IsCompleted);
            if (Postcards != null)
            {
                sb.Append("\n Postcards: ");
                foreach (var p in Postcards) sb.Append(p);
            }
            return sb.ToString();
        }
    }
}
