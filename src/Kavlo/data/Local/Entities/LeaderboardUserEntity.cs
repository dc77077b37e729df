/*
 * Reads a joined row as a ranked user: columns 0 to 25 fill the UserEntity, 26 is the position and
 * 27 the score.
 */
using Kavlo.Core.DB;

namespace Kavlo.Core.Data.Local.Entities.Embed
{
    public class LeaderboardUserEntity
    {
        public UserEntity User { get; set; }
        public int Score { get; set; }
        public int Position { get; set; }

        public static LeaderboardUserEntity FromDataRow(object[] row) => new LeaderboardUserEntity
        {
            User = UserEntity.FromDataRow(row),
            Position = DbCells.Int(row, 26),
            Score = DbCells.Int(row, 27),
        };
    }
}
