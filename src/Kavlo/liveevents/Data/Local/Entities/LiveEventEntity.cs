using Kavlo.Core.DB;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of LIVE_EVENTS: ID, START_DATE, END_DATE, NAME_STRING_ID, DESCRIPTION_STRING_ID, REWARD_ID.</summary>
    public class LiveEventEntity
    {
        public string ID { get; set; }
        public long StartTime { get; set; }
        public long EndTime { get; set; }
        public string NameStringId { get; set; }
        public string DescriptionStringId { get; set; }
        public string RewardID { get; set; }

        /// <summary>
        /// The dates are stored as 32-bit Unix seconds (files and peers rely on that width), so they
        /// end in January 2038; they are widened here so nothing past the reader depends on it.
        /// </summary>
        public static LiveEventEntity FromDataRow(object[] row) => new LiveEventEntity
        {
            ID = DbCells.Text(row, 0),
            StartTime = DbCells.Int(row, 1),
            EndTime = DbCells.Int(row, 2),
            NameStringId = DbCells.Text(row, 3),
            DescriptionStringId = DbCells.Text(row, 4),
            RewardID = DbCells.Text(row, 5),
        };

        public object[] InsertArgs => new object[] { ID, (int)StartTime, (int)EndTime, NameStringId, DescriptionStringId, RewardID };
    }
}
