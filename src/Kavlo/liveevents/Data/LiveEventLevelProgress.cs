/*
 * Holds a level's progress in two shapes, a cache-table row and a plain model for the rest of the
 * game, with mappers that copy both values across unchanged in either direction.
 */
using Kavlo.Core.DB;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Quillbrook.LiveOps.Data.Model;

namespace Quillbrook.LiveOps.Core.Data.Local.Entities
{
    /// <summary>A row of LIVE_EVENT_LEVEL_PROGRESS in the cache database.</summary>
    public class LiveEventLevelProgressEntity
    {
        public string LevelID { get; set; }
        public int Progress { get; set; }

        /// <summary>
        /// Reads by position, the level id first and the progress second, so the query must select
        /// the columns in that order.
        /// </summary>
        public static LiveEventLevelProgressEntity FromDataRow(object[] row) => new LiveEventLevelProgressEntity
        {
            LevelID = DbCells.Text(row, 0),
            Progress = DbCells.Int(row, 1),
        };

        /// <summary>
        /// Same order as FromDataRow reads; change the two together.
        /// </summary>
        public object[] InsertArgs => new object[] { LevelID, Progress };
    }
}

namespace Quillbrook.LiveOps.Data.Model
{
    public class LiveEventLevelProgressModel
    {
        public string LevelID { get; set; }
        public int Progress { get; set; }
    }
}

namespace Quillbrook.LiveOps.Data.Mappers
{
    public static partial class ModelDataMapper
    {
        /// <summary>
        /// The model must not be null, since its properties are read at once.
        /// </summary>
        public static LiveEventLevelProgressEntity MapLiveEventLevelProgressModelToEntity(LiveEventLevelProgressModel model) =>
            new LiveEventLevelProgressEntity { LevelID = model.LevelID, Progress = model.Progress };

        public static LiveEventLevelProgressModel MapLiveEventLevelProgressEntityToModel(LiveEventLevelProgressEntity entity) =>
            new LiveEventLevelProgressModel { LevelID = entity.LevelID, Progress = entity.Progress };
    }
}
