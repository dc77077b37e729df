/*
 * Translates data-layer records into the ones the screens show, and enumerations between the
 * layers. The methods keep no state, and the larger ones build on the smaller: MapLeaderboardModel
 * maps each row with MapLeaderboardUserModel, which maps the player with MapUserModel, and gaps
 * are filled by GenerateRandomUser. A null record gives null; unknown names fall back to a default
 * value, while an unknown game mode throws. GetAchievementHistoryDifference also changes the
 * awards it is given.
 */
using Kavlo.Core.Data;
using Kavlo.Core.Data.Model;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Localizations;
using EngineVariant = Kavlo.Game.Model.Serializable.GameVariant;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.Presentation.Mapper
{
    /// <summary>Builds the screens' profile, award and leaderboard records from the data layer's, and converts enumerations.</summary>
    public static class CoreDataMapper
    {
        public const string Solo = "solo";
        public const string Triples = "triples";
        public const string Classic = "classic";

        /// <summary>
        /// The match is exact and case-sensitive: "solo" gives Solo, while "Solo", null or any
        /// other text gives Classic.
        /// </summary>
        public static GameVariant MapStringToGameVariant(string game) => game switch
        {
            Solo => GameVariant.Solo,
            Triples => GameVariant.Triples,
            _ => GameVariant.Classic,
        };

        /// <summary>
        /// MapCoreGameModeVariant is the exact inverse, so a new mode needs an arm in both; without
        /// one the conversion throws.
        /// </summary>
        public static GameMode MapGameModeVariantToCore(GameModeVariant mode) => mode switch
        {
            GameModeVariant.Singleplayer => GameMode.Offline,
            GameModeVariant.Multiplayer => GameMode.Online,
            GameModeVariant.MultiplayerSingleplayer => GameMode.OnlineOffline,
            _ => throw new ArgumentException("unknown game mode " + mode),
        };

        public static GameModeVariant MapCoreGameModeVariant(GameMode mode) => mode switch
        {
            GameMode.Offline => GameModeVariant.Singleplayer,
            GameMode.Online => GameModeVariant.Multiplayer,
            GameMode.OnlineOffline => GameModeVariant.MultiplayerSingleplayer,
            _ => throw new ArgumentException("unknown game mode " + mode),
        };

        /// <summary>
        /// Two enumerations are named GameVariant: the screens' one comes in and the engine's,
        /// aliased EngineVariant, goes out. An unknown value gives None here, not Classic as in the
        /// string mapping.
        /// </summary>
        public static EngineVariant MapGameType(GameVariant game) => game switch
        {
            GameVariant.Classic => EngineVariant.Classic,
            GameVariant.Solo => EngineVariant.Solo,
            GameVariant.Triples => EngineVariant.Triples,
            _ => EngineVariant.None,
        };

        /// <summary>
        /// Copies the inventory fields, then adds name, description and picture path from the
        /// awards catalogue by way of GetAwardID. An item such as "top-1-weekly" is looked up there
        /// as FirstWeekly.
        /// </summary>
        public static Achievement MapAchievementModel(AchievementModel model, TavlorinRewardsLibrary rewards)
        {
            if (model == null) return null;
            var achievement = new Achievement
            {
                InstanceID = model.InstanceID,
                OwnerID = model.OwnerID,
                ItemID = model.ItemID,
                ItemName = model.ItemName,
                ItemClass = model.ItemClass,
                ItemCount = model.ItemCount,
                RewardID = (int)GetAwardID(model.ItemID),
            };
            // Zero counts as no catalogue award, which relies on TavlorinRewardID.None being 0.
            // Such an item is returned without reward texts and without a warning.
            if (achievement.RewardID != 0)
            {
                // A null catalogue ends in the same warning as a missing award, and the
                // achievement is still returned.
                var reward = rewards?.GetRewardByID((TavlorinRewardID)achievement.RewardID);
                if (reward != null)
                {
                    achievement.RewardDescription = LocalizationUtils.ToText(reward.Description);
                    achievement.RewardName = LocalizationUtils.ToText(reward.Name);
                    achievement.RewardPath = reward.VeskAwardName;
                }
                else Log.Warning("award " + model.ItemID + " is missing from the awards catalogue");
            }
            return achievement;
        }

        /// <summary>The catalogue id of an inventory item; the ids are the backend's, "montly" included.</summary>
        public static TavlorinRewardID GetAwardID(string itemId) => itemId switch
        {
            "exclusive-reward" => TavlorinRewardID.ExclusiveReward,
            "top-10-weekly" => TavlorinRewardID.TopTenWeekly,
            "top-10-montly" => TavlorinRewardID.TopTenMonthly,
            "top-1-weekly" => TavlorinRewardID.FirstWeekly,
            "top-1-montly" => TavlorinRewardID.FirstMonthly,
            "top-2-montly" => TavlorinRewardID.SecondMonthly,
            "top-2-weekly" => TavlorinRewardID.SecondWeekly,
            "top-3-montly" => TavlorinRewardID.ThirdMonthly,
            "top-3-weekly" => TavlorinRewardID.ThirdWeekly,
            "top-1-hourly" => TavlorinRewardID.FirstHourly,
            "top-2-hourly" => TavlorinRewardID.SecondHourly,
            "top-3-hourly" => TavlorinRewardID.ThirdHourly,
            "top-10-hourly" => TavlorinRewardID.TopTenHourly,
            "top-1-rush" => TavlorinRewardID.FirstRush,
            "top-2-rush" => TavlorinRewardID.SecondRush,
            "top-3-rush" => TavlorinRewardID.ThirdRush,
            "four-leaf-clover" => TavlorinRewardID.FourLeafClover,
            "e-night-of-museums-1" => TavlorinRewardID.NightOfMuseum1,
            "e-night-of-museums-2" => TavlorinRewardID.NightOfMuseum2,
            "e-night-of-museums-3" => TavlorinRewardID.NightOfMuseum3,
            "e-night-of-museums-4" => TavlorinRewardID.NightOfMuseum4,
            "e-night-of-museums-reward" => TavlorinRewardID.NightOfMuseumReward,
            _ => TavlorinRewardID.None,
        };

        /// <summary>
        /// A plain field-by-field copy in which only the nickname changes its name. A field added
        /// to the profile must be added here too, or it stays at its default on the screens.
        /// </summary>
        public static UserProfile MapUserModel(UserProfileModel model)
        {
            if (model == null)
            {
                Log.Warning("user model is null");
                return null;
            }
            return new UserProfile
            {
                ID = model.ID,
                IsMe = model.IsMe,
                UserName = model.Nickname,
                AvatarUrl = model.AvatarUrl,
                Country = model.Country,
                TotalGames = model.TotalGames,
                TotalWins = model.TotalWins,
                TotalLosses = model.TotalLosses,
                MultiBestScore = model.MultiBestScore,
                MultiGames = model.MultiGames,
                MultiWins = model.MultiWins,
                MultiLosses = model.MultiLosses,
                SingleBestScore = model.SingleBestScore,
                SingleGames = model.SingleGames,
                SingleWins = model.SingleWins,
                SingleLosses = model.SingleLosses,
                TriplesBestScore = model.TriplesBestScore,
                TriplesGames = model.TriplesGames,
                TriplesWins = model.TriplesWins,
                TriplesLosses = model.TriplesLosses,
                Kavlo = model.Kavlo,
                UpperSection = model.UpperSection,
                Score = model.Score,
                ScoreMonthly = model.ScoreMonthly,
                ScoreWeekly = model.ScoreWeekly,
                ScoreDaily = model.ScoreDaily,
                ScoreHourly = model.ScoreHourly,
            };
        }

        /// <summary>
        /// Positions count from 0 in the data layer and from 1 on the screens, so position 0
        /// becomes place 1. The row's User is null when the model has no user, and readers must
        /// allow for that.
        /// </summary>
        public static LeaderboardUser MapLeaderboardUserModel(LeaderboardUserModel model)
        {
            if (model == null)
            {
                Log.Warning("leaderboard user model is null");
                return null;
            }
            return new LeaderboardUser { User = MapUserModel(model.User), Position = model.Position + 1, Score = model.Score };
        }

        public static DateTime ConvertTimestampToDateTime(long seconds)
        {
            // A hostile or broken answer may carry any number; out of range reads as the epoch.
            const long max = 253402300799; // 9999-12-31T23:59:59Z
            // The lower bound is the earliest moment a DateTime can hold. Both bounds are accepted
            // themselves; beyond them AddSeconds would throw.
            if (seconds < -62135596800 || seconds > max) return DateTime.UnixEpoch;
            return DateTime.UnixEpoch.AddSeconds(seconds);
        }

        /// <summary>
        /// A board with the player's row and its neighbours. When the player is not on the board the
        /// player's row stays empty rather than pointing at someone else's row. With
        /// <paramref name="forceFillerRows"/> two generated rows always follow the player's row.
        /// </summary>
        public static LeaderboardData MapLeaderboardModel(LeaderboardType type, LeaderboardDataModel model, IDataRepository repository, bool forceFillerRows = false)
        {
            if (model == null) return null;
            var data = new LeaderboardData
            {
                ID = type,
                ResetTime = ConvertTimestampToDateTime(model.ResetTime),
                Users = new List<LeaderboardUser>(),
                NearbyPlayers = new LeaderboardUserNearbyPlayers(),
            };
            // A board without rows still has an empty list and an empty neighbours record, so only
            // a null model gives null.
            if (model.Users == null || model.Users.Count == 0) return data;

            // The player's index in data.Users, or -1 when absent. It is not the index in
            // model.Users, since null and repeated rows are left out.
            int p = -1;
            // Holds the places already taken: positions 0, 1, 1 become places 1, 2, 2, and the
            // third row is dropped.
            var seen = new HashSet<int>();
            foreach (var row in model.Users)
            {
                var mapped = MapLeaderboardUserModel(row);
                if (mapped == null) continue;
                // A broken answer may repeat a place: the first row holding it stays.
                if (!seen.Add(mapped.Position))
                {
                    Log.Warning("leaderboard: place " + mapped.Position + " given twice; the later row is dropped");
                    continue;
                }
                data.Users.Add(mapped);
                // The index stays valid because rows are only appended after this. Nothing is
                // sorted, so the neighbours below are right only if the rows come in place order.
                if (mapped.User != null && mapped.User.IsMe) p = data.Users.Count - 1;
            }
            // A player in the last row has nobody below, so two generated rows are appended: at
            // place 5 with score 1 these are places 6 and 7, both with score 0, as the score is
            // kept from going negative.
            if (p >= 0 && (forceFillerRows || p == data.Users.Count - 1))
            {
                var me = data.Users[p];
                for (int k = 1; k <= 2; k++) data.Users.Add(GenerateRandomUser(me.Position + k, Math.Max(0, me.Score - k), repository));
            }

            // Counted after the filler rows, so they can serve as neighbours too.
            int m = data.Users.Count;
            var nearby = data.NearbyPlayers;
            // Without the player, Main stays null, and a board of at least three rows shows its
            // second and third row at the sides. A shorter one shows none.
            if (p == -1)
            {
                if (m >= 3)
                {
                    nearby.Right = data.Users[1];
                    nearby.Left = data.Users[2];
                }
                return data;
            }

            nearby.Main = data.Users[p];
            int found = 0;
            // Tries the row above and then the two below; the first that exists becomes Right, the
            // second Left. For index 2 of 5 these are rows 1 and 3; for index 0 of 3, where
            // nothing is above, rows 1 and 2.
            foreach (int i in new[] { p - 1, p + 1, p + 2 })
            {
                if (i < 0 || i >= m) continue;
                if (found == 0) nearby.Right = data.Users[i];
                else if (found == 1) nearby.Left = data.Users[i];
                // Counts a third existing row as well, but only the first two are stored.
                found++;
            }
            // Reached by a player who is first on a board of two rows without fillers, where only
            // one neighbour exists. The generated row goes to the neighbours record alone and is
            // not added to data.Users.
            if (nearby.Left == null && nearby.Right != null)
                nearby.Left = GenerateRandomUser(nearby.Main.Position + 1, Math.Max(0, nearby.Main.Score - 1), repository);
            return data;
        }

        /// <summary>
        /// Only the name and IsMe are set on the user, so such a row has no id or avatar. A null
        /// repository leaves the name null.
        /// </summary>
        public static LeaderboardUser GenerateRandomUser(int position, int score, IDataRepository repository) => new LeaderboardUser
        {
            Position = position,
            Score = score,
            User = new UserProfile { UserName = repository?.GetRandomName(), IsMe = false },
        };

        /// <summary>
        /// Three placeholder rows with place 0 and score 0; a mapped row gets place 1 from position
        /// 0.
        /// </summary>
        public static List<LeaderboardUser> GenerateRandomUsers(IDataRepository repository) => new List<LeaderboardUser>
        {
            GenerateRandomUser(0, 0, repository),
            GenerateRandomUser(0, 0, repository),
            GenerateRandomUser(0, 0, repository),
        };

        /// <summary>The awards of the newer list that the older one lacks or holds with another count, each with count 1.</summary>
        public static List<Achievement> GetAchievementHistoryDifference(AchievementHistory history)
        {
            // Nothing to compare gives null, whereas a comparison that finds no change gives an
            // empty list; callers have to handle both.
            if (history == null || history.IsEmpty)
            {
                Log.Warning("history is empty");
                return null;
            }
            // A missing list counts as empty, so without older data each non-null newer award is
            // kept.
            var older = history.OldData ?? new List<Achievement>();
            var newer = history.NewData ?? new List<Achievement>();
            var kept = new List<Achievement>();
            foreach (var award in newer)
            {
                if (award == null) continue;
                Achievement before = null;
                foreach (var o in older)
                    if (award.Equals(o)) { before = o; break; }
                // Any change of count keeps the award, a drop from 3 to 2 as well as a rise from 2
                // to 3.
                if (before == null || before.ItemCount != award.ItemCount) kept.Add(award);
            }
            // The result holds the same objects as history.NewData, so the count of 1 shows there
            // too. Read the real counts, if needed, before calling this.
            foreach (var award in kept) award.ItemCount = 1;
            return kept;
        }
    }
}
