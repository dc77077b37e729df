/*
 * Holds one user row: identity, game counts and best scores by kind of game, score totals and
 * country. FromDataRow reads 26 columns by position and InsertArgs lists the same 26 in the same
 * order, so the two must change together. LeaderboardUserEntity also relies on this width, since
 * its own columns start right after.
 */
using Kavlo.Core.DB;

namespace Kavlo.Core.Data.Local.Entities
{
    public class UserEntity
    {
        public string ID { get; set; }
        public string Nickname { get; set; }
        public string AvatarUrl { get; set; }
        /// <summary>
        /// The totals are columns of their own; nothing here adds them up from the Multi, Single
        /// and Triples counts.
        /// </summary>
        public int TotalGames { get; set; }
        public int TotalWins { get; set; }
        public int TotalLosses { get; set; }
        public int MultiBestScore { get; set; }
        public int MultiGames { get; set; }
        public int MultiWins { get; set; }
        public int MultiLosses { get; set; }
        public int SingleBestScore { get; set; }
        public int SingleGames { get; set; }
        public int SingleWins { get; set; }
        public int SingleLosses { get; set; }
        public int TriplesBestScore { get; set; }
        public int TriplesGames { get; set; }
        public int TriplesWins { get; set; }
        public int TriplesLosses { get; set; }
        public int Kavlo { get; set; }
        public int UpperSection { get; set; }
        /// <summary>
        /// Comes from column 20 of the user row, while LeaderboardUserEntity.Score comes from
        /// column 27, so the two may differ.
        /// </summary>
        public int Score { get; set; }
        public int ScoreMonthly { get; set; }
        public int ScoreWeekly { get; set; }
        public int ScoreDaily { get; set; }
        public int ScoreHourly { get; set; }
        public string Country { get; set; }

        /// <summary>
        /// Takes longer rows too and ignores what follows column 25, which lets a leaderboard query
        /// append its own columns. A column inserted after 17 would move Kavlo from 18 to 19, and
        /// the later ones with it, up to the position and score at 26 and 27.
        /// </summary>
        public static UserEntity FromDataRow(object[] row) => new UserEntity
        {
            ID = DbCells.Text(row, 0),
            Nickname = DbCells.Text(row, 1),
            AvatarUrl = DbCells.Text(row, 2),
            TotalGames = DbCells.Int(row, 3),
            TotalWins = DbCells.Int(row, 4),
            TotalLosses = DbCells.Int(row, 5),
            MultiBestScore = DbCells.Int(row, 6),
            MultiGames = DbCells.Int(row, 7),
            MultiWins = DbCells.Int(row, 8),
            MultiLosses = DbCells.Int(row, 9),
            SingleBestScore = DbCells.Int(row, 10),
            SingleGames = DbCells.Int(row, 11),
            SingleWins = DbCells.Int(row, 12),
            SingleLosses = DbCells.Int(row, 13),
            TriplesBestScore = DbCells.Int(row, 14),
            TriplesGames = DbCells.Int(row, 15),
            TriplesWins = DbCells.Int(row, 16),
            TriplesLosses = DbCells.Int(row, 17),
            Kavlo = DbCells.Int(row, 18),
            UpperSection = DbCells.Int(row, 19),
            Score = DbCells.Int(row, 20),
            ScoreMonthly = DbCells.Int(row, 21),
            ScoreWeekly = DbCells.Int(row, 22),
            ScoreDaily = DbCells.Int(row, 23),
            ScoreHourly = DbCells.Int(row, 24),
            Country = DbCells.Text(row, 25),
        };

        /// <summary>
        /// Builds a new array at each read, so later changes to the entity do not reach one already
        /// taken.
        /// </summary>
        public object[] InsertArgs => new object[]
        {
            ID, Nickname, AvatarUrl, TotalGames, TotalWins, TotalLosses, MultiBestScore, MultiGames, MultiWins, MultiLosses,
            SingleBestScore, SingleGames, SingleWins, SingleLosses, TriplesBestScore, TriplesGames, TriplesWins, TriplesLosses,
            Kavlo, UpperSection, Score, ScoreMonthly, ScoreWeekly, ScoreDaily, ScoreHourly, Country,
        };
    }
}

