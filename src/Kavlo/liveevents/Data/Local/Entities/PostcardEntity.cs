/*
 * Turns a postcard row into named properties and back by cell position alone, so a column added to
 * the table before REWARD_ID would shift what the indexes in FromDataRow read and what InsertArgs
 * lines up with.
 */
using Kavlo.Core.DB;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of POSTCARDS: ID, LIVE_EVENT_ID, POSTCARD_URL, REWARD_ID.</summary>
    public class PostcardEntity
    {
        public string ID { get; set; }
        public string LiveEventId { get; set; }
        public string PostcardUrl { get; set; }
        public string RewardID { get; set; }

        public static PostcardEntity FromDataRow(object[] row) => new PostcardEntity
        {
            ID = DbCells.Text(row, 0),
            LiveEventId = DbCells.Text(row, 1),
            PostcardUrl = DbCells.Text(row, 2),
            RewardID = DbCells.Text(row, 3),
        };

        public object[] InsertArgs => new object[] { ID, LiveEventId, PostcardUrl, RewardID };
    }
}
