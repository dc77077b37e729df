using Kavlo.Core.DB;

namespace Kavlo.Core.Data.Local.Entities
{
    public class LeaderboardEntity
    {
        public string Id { get; set; }
        /// <summary>Unix seconds of the next reset; 0 = none.</summary>
        public long ResetTime { get; set; }

        // Read back at the 64-bit width it is written with, so dates after 2038 survive.
        public static LeaderboardEntity FromDataRow(object[] row) => new LeaderboardEntity
        {
            Id = DbCells.Text(row, 0),
            ResetTime = DbCells.Long(row, 1),
        };

        public object[] InsertArgs => new object[] { Id, ResetTime };
    }
}
