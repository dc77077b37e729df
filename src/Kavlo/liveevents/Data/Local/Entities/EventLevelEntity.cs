/*
 * Carries one level row between untyped cells and named properties; cells are matched by position,
 * so FromDataRow and InsertArgs must keep the same order as the table's columns, or ids and score
 * change places.
 */
using Kavlo.Core.DB;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of EVENT_LEVELS: ID, LIVE_EVENT_ID, POSTCARD_ID, SCORE.</summary>
    public class EventLevelEntity
    {
        public string ID { get; set; }
        public string LiveEventId { get; set; }
        public string PostcardId { get; set; }
        public int Score { get; set; }

        public static EventLevelEntity FromDataRow(object[] row) => new EventLevelEntity
        {
            ID = DbCells.Text(row, 0),
            LiveEventId = DbCells.Text(row, 1),
            PostcardId = DbCells.Text(row, 2),
            Score = DbCells.Int(row, 3),
        };

        public object[] InsertArgs => new object[] { ID, LiveEventId, PostcardId, Score };
    }
}
