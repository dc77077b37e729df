/*
 * Pairs a level id with its progress number for the cache, converting to and from cells in the
 * fixed order LevelID, Progress, which both conversions must share.
 */
using Kavlo.Core.DB;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of LIVE_EVENT_LEVEL_PROGRESS in the cache database.</summary>
    public class LiveEventLevelProgressEntity
    {
        public string LevelID { get; set; }
        public int Progress { get; set; }

        public static LiveEventLevelProgressEntity FromDataRow(object[] row) => new LiveEventLevelProgressEntity
        {
            LevelID = DbCells.Text(row, 0),
            Progress = DbCells.Int(row, 1),
        };

        public object[] InsertArgs => new object[] { LevelID, Progress };
    }
}
