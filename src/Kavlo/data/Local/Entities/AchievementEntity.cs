/*
 * Holds one achievement row. FromDataRow reads six columns by position and InsertArgs lists the
 * same six in the same order, so a column added or moved must change in both.
 */
using Kavlo.Core.DB;

namespace Kavlo.Core.Data.Local.Entities
{
    public class AchievementEntity
    {
        public string InstanceID { get; set; }
        public string OwnerID { get; set; }
        public string ItemID { get; set; }
        public string ItemName { get; set; }
        public string ItemClass { get; set; }
        public int ItemCount { get; set; }

        /// <summary>
        /// ItemCount is written as an int but read through ParsedInt, unlike the integer columns of
        /// UserEntity, which use Int.
        /// </summary>
        public static AchievementEntity FromDataRow(object[] row) => new AchievementEntity
        {
            InstanceID = DbCells.Text(row, 0),
            OwnerID = DbCells.Text(row, 1),
            ItemID = DbCells.Text(row, 2),
            ItemName = DbCells.Text(row, 3),
            ItemClass = DbCells.Text(row, 4),
            ItemCount = DbCells.ParsedInt(row, 5),
        };

        public object[] InsertArgs => new object[] { InstanceID, OwnerID, ItemID, ItemName, ItemClass, ItemCount };
    }
}
