/*
 * Holds the models that GeneralDataMapper fills, the string names shared with the backend, and the
 * awards catalogue. The models are plain property bags without checks. The Stats names steer the
 * mapper's switch, so their text decides which counter a backend value lands in. The catalogue is
 * separate from both: Instance registers a loader on first use, LoadFile reads the JSON, and
 * GetRewardByID searches the result.
 */
namespace Kavlo.Core.Data.Model
{
    /// <summary>
    /// A snapshot copied from a UserEntity; later changes to the entity do not show here. The
    /// totals and the per-mode counters are copied independently, and nothing here keeps them in
    /// agreement.
    /// </summary>
    public class UserProfileModel
    {
        public string ID { get; set; }
        /// <summary>
        /// Depends on who is asking, not on the profile alone: the mapper sets it by comparing ID
        /// with the remote user id it is given.
        /// </summary>
        public bool IsMe { get; set; }
        public string Nickname { get; set; }
        public string AvatarUrl { get; set; }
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
        public int Score { get; set; }
        public int ScoreMonthly { get; set; }
        public int ScoreWeekly { get; set; }
        public int ScoreDaily { get; set; }
        public int ScoreHourly { get; set; }
        /// <summary>
        /// Stays unset when the backend profile's first location had no country code, so expect
        /// null or empty text.
        /// </summary>
        public string Country { get; set; }
    }

    /// <summary>
    /// InstanceID tells one granted item from another, while ItemID names the kind of item, so the
    /// two are not interchangeable as keys.
    /// </summary>
    public class AchievementModel
    {
        public string InstanceID { get; set; }
        public string OwnerID { get; set; }
        public string ItemID { get; set; }
        public string ItemClass { get; set; }
        public string ItemName { get; set; }
        /// <summary>
        /// Comes from the backend item's remaining uses, or 1 when the backend gives none.
        /// </summary>
        public int ItemCount { get; set; }
    }

    public class LeaderboardDataModel
    {
        /// <summary>Unix seconds of the board's next reset; 0 when none.</summary>
        public long ResetTime { get; set; }
        /// <summary>
        /// Null when the mapper got no user list, and empty when it got an empty one. There is no
        /// initializer, so check before looping.
        /// </summary>
        public List<LeaderboardUserModel> Users { get; set; }
    }

    public class LeaderboardUserModel
    {
        /// <summary>
        /// Built by the same mapper as any other profile, so IsMe can be used to find the player's
        /// own row.
        /// </summary>
        public UserProfileModel User { get; set; }
        /// <summary>The backend's position, the first row being 0.</summary>
        public int Position { get; set; }
        /// <summary>
        /// The score of the leaderboard row itself. It is copied separately from User.Score, and
        /// the two can differ, for example on a board for a shorter period.
        /// </summary>
        public int Score { get; set; }
    }
}

namespace Kavlo.Core.Data.Immutables
{
    public static class Backend
    {
        /// <summary>
        /// Names matched exactly in GeneralDataMapper's switch. They must remain compile-time
        /// constants to serve as case labels, and two used there with equal text would not compile.
        /// </summary>
        public static class Stats
        {
            public const string MultiBestScore = "MultiBestScore";
            public const string MultiGames = "MultiGames";
            public const string MultiLosses = "MultiLosses";
            public const string MultiWins = "MultiWins";
            public const string Score = "Score";
            public const string ScoreDaily = "ScoreDaily";
            public const string ScoreHourly = "ScoreHourly";
            public const string ScoreMonthly = "ScoreMonthly";
            public const string ScoreWeekly = "ScoreWeekly";
            public const string SingleBestScore = "SingleBestScore";
            public const string SingleGames = "SingleGames";
            public const string SingleLosses = "SingleLosses";
            public const string SingleWins = "SingleWins";
            public const string TotalGames = "TotalGames";
            public const string TotalLosses = "TotalLosses";
            public const string TotalWins = "TotalWins";
            public const string TriplesBestScore = "TriplesBestScore";
            public const string TriplesGames = "TriplesGames";
            public const string TriplesLosses = "TriplesLosses";
            public const string TriplesWins = "TriplesWins";
            public const string UpperSection = "UpperSection";
            public const string Kavlo = "Kavlo";
        }

        /// <summary>
        /// Each board's name is the text of the statistic it ranks: DailyLeaderboard equals
        /// Stats.ScoreDaily and AllTimeLeaderboard equals Stats.Score. If one side is renamed, the
        /// other has to follow.
        /// </summary>
        public static class Leaderboards
        {
            public const string HourlyLeaderboard = "ScoreHourly";
            public const string DailyLeaderboard = "ScoreDaily";
            public const string WeeklyLeaderboard = "ScoreWeekly";
            public const string MontlyLeaderboard = "ScoreMonthly";
            public const string AllTimeLeaderboard = "Score";
        }

        /// <summary>
        /// Item ids as exact text. A value can't be worked out from its constant's name: Exclusive
        /// is "exclusive-reward", and the museum ids start with "e-".
        /// </summary>
        public static class Achievements
        {
            public const string Top1Montly = "top-1-montly";
            public const string Top1Weekly = "top-1-weekly";
            public const string Top10Montly = "top-10-montly";
            public const string Top10Weekly = "top-10-weekly";
            public const string Top2Montly = "top-2-montly";
            public const string Top2Weekly = "top-2-weekly";
            public const string Top3Montly = "top-3-montly";
            public const string Top3Weekly = "top-3-weekly";
            public const string Top1Hourly = "top-1-hourly";
            public const string Top2Hourly = "top-2-hourly";
            public const string Top3Hourly = "top-3-hourly";
            public const string Top10Hourly = "top-10-hourly";
            public const string Top1Rush = "top-1-rush";
            public const string Top2Rush = "top-2-rush";
            public const string Top3Rush = "top-3-rush";
            public const string Exclusive = "exclusive-reward";
            public const string FourLeafClover = "four-leaf-clover";
            public const string NightOfMuseum1 = "e-night-of-museums-1";
            public const string NightOfMuseum2 = "e-night-of-museums-2";
            public const string NightOfMuseum3 = "e-night-of-museums-3";
            public const string NightOfMuseum4 = "e-night-of-museums-4";
            public const string NightOfMuseumReward = "e-night-of-museums-reward";
        }
    }
}

namespace Kavlo.Core.Rewards
{
    /// <summary>
    /// The numbers are written out so that reordering or inserting members does not shift the ids.
    /// They follow no formula: FirstWeekly precedes FirstMonthly, but SecondMonthly precedes
    /// SecondWeekly, so don't compute one id from another. A new award needs an unused number.
    /// </summary>
    public enum TavlorinRewardID
    {
        /// <summary>
        /// None is the zero value, so a reward whose RewardID was never set carries it.
        /// </summary>
        None = 0, ExclusiveReward = 1, TopTenWeekly = 2, TopTenMonthly = 3, FirstWeekly = 4, FirstMonthly = 5, SecondMonthly = 6,
        SecondWeekly = 7, ThirdMonthly = 8, ThirdWeekly = 9, FirstHourly = 10, SecondHourly = 11, ThirdHourly = 12, TopTenHourly = 13,
        FirstRush = 14, SecondRush = 15, ThirdRush = 16, FourLeafClover = 17, NightOfMuseum1 = 18, NightOfMuseum2 = 19,
        NightOfMuseum3 = 20, NightOfMuseum4 = 21, NightOfMuseumReward = 22,
    }

    /// <summary>
    /// One catalogue entry, filled from JSON by LoadFile. Renaming a field here means changing the
    /// data file along with it.
    /// </summary>
    [Serializable]
    public class TavlorinReward
    {
        public TavlorinRewardID RewardID;
        public StringID Name;
        public StringID Description;
        public string VeskAwardName;
    }

    /// <summary>The awards catalogue, an asset registered under "TavlorinRewardsLibrary".</summary>
    public class TavlorinRewardsLibrary
    {
        public const string FileName = "TavlorinRewardsLibrary";

        /// <summary>
        /// LoadFile never leaves this null, but an instance created directly has it null until
        /// someone sets it.
        /// </summary>
        public TavlorinReward[] Rewards;

        /// <summary>
        /// Goes through Resources on each access rather than keeping a static field. Registration
        /// happens only when the name is still unknown.
        /// </summary>
        public static TavlorinRewardsLibrary Instance
        {
            get
            {
                // An asset registered earlier under the same name takes precedence, and then the
                // data file is not read through this loader. The lambda puts off building the path
                // and reading the file until the loader is called.
                if (!Kavlo.Runtime.Resources.Exists(FileName)) Kavlo.Runtime.Resources.RegisterAsset(FileName, () => LoadFile(DataFile));
                return Kavlo.Runtime.Resources.Load<TavlorinRewardsLibrary>(FileName);
            }
        }

        /// <summary>The shipped catalogue: reward id, text ids and picture name of every award.</summary>
        public static string DataFile => System.IO.Path.Combine(Kavlo.Runtime.Resources.AssetsRoot, "data", "TavlorinRewardsLibrary.json");

        /// <summary>Reads a catalogue file; a missing or broken one is logged and gives an empty catalogue.</summary>
        public static TavlorinRewardsLibrary LoadFile(string path)
        {
            try
            {
                // If the JSON deserializes to null, the next line throws and the catch below turns
                // that into an empty catalogue, as for a missing file.
                var lib = Kavlo.Foundation.PlainJson.Deserialize<TavlorinRewardsLibrary>(System.IO.File.ReadAllText(path));
                // A readable file without a Rewards array also ends up as an empty catalogue, but
                // without a log entry.
                lib.Rewards ??= System.Array.Empty<TavlorinReward>();
                return lib;
            }
            catch (System.Exception e)
            {
                Kavlo.Foundation.Log.Error("TavlorinRewardsLibrary: can't read " + path + ": " + e.Message);
                return new TavlorinRewardsLibrary { Rewards = System.Array.Empty<TavlorinReward>() };
            }
        }

        /// <summary>
        /// Returns null when no entry has the id, so callers must check. Null entries are skipped,
        /// and if two entries share an id the first in file order wins.
        /// </summary>
        public TavlorinReward GetRewardByID(TavlorinRewardID rewardId)
        {
            if (Rewards == null) return null;
            foreach (var r in Rewards) if (r != null && r.RewardID == rewardId) return r;
            return null;
        }
    }
}
