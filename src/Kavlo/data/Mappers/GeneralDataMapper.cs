/*
 * Copies player, achievement and leaderboard data between its three shapes: backend records, local
 * entities and the models. Backend data goes in through MapBackendProfileToUser and
 * MapRemoteAchievementToEntity, and entities come out as models through the other mappers, with
 * the leaderboard mapper calling the user mapper for each row. No mapper keeps state or changes
 * its input; each builds a new object. A field added to an entity or a model has to be added here
 * by hand too, or it silently keeps its default.
 */
using Kavlo.Core.Data.Immutables;
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Local.Entities.Embed;
using Kavlo.Core.Data.Model;
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Core.Data.Mappers
{
    public static class GeneralDataMapper
    {
        /// <summary>
        /// A null profile gives a blank UserEntity rather than null, so the caller can't tell a
        /// missing profile from an empty one by a null check. Statistics absent from the profile
        /// leave their counters as the new entity had them.
        /// </summary>
        public static UserEntity MapBackendProfileToUser(BackendPlayerProfile playerProfile)
        {
            var user = new UserEntity();
            if (playerProfile == null) return user;
            user.ID = playerProfile.PlayerId;
            user.Nickname = playerProfile.DisplayName;
            user.AvatarUrl = playerProfile.AvatarUrl;
            var locations = playerProfile.Locations;
            // Only the first location is looked at. With codes "" and "DE" the country stays
            // unset, because the second entry is never tried.
            if (locations != null && locations.Count > 0 && locations[0] != null && !string.IsNullOrEmpty(locations[0].CountryCode))
                user.Country = locations[0].CountryCode;
            // The list is applied in order, so if a name occurs twice the later value wins. Null
            // entries are skipped.
            if (playerProfile.Statistics != null)
                foreach (var stat in playerProfile.Statistics)
                    if (stat != null) ApplyStatistic(user, stat.Name, stat.Value);
            return user;
        }

        /// <summary>
        /// Picks the target field by exact, case-sensitive name. A name without a case here is
        /// ignored, so a statistic newly added on the backend does no harm but is not stored until
        /// it gets both a constant and a case.
        /// </summary>
        static void ApplyStatistic(UserEntity u, string name, int v)
        {
            switch (name)
            {
                case Backend.Stats.MultiBestScore: u.MultiBestScore = v; break;
                case Backend.Stats.MultiGames: u.MultiGames = v; break;
                case Backend.Stats.MultiLosses: u.MultiLosses = v; break;
                case Backend.Stats.MultiWins: u.MultiWins = v; break;
                case Backend.Stats.Score: u.Score = v; break;
                case Backend.Stats.ScoreDaily: u.ScoreDaily = v; break;
                case Backend.Stats.ScoreHourly: u.ScoreHourly = v; break;
                case Backend.Stats.ScoreMonthly: u.ScoreMonthly = v; break;
                case Backend.Stats.ScoreWeekly: u.ScoreWeekly = v; break;
                case Backend.Stats.SingleBestScore: u.SingleBestScore = v; break;
                case Backend.Stats.SingleGames: u.SingleGames = v; break;
                case Backend.Stats.SingleLosses: u.SingleLosses = v; break;
                case Backend.Stats.SingleWins: u.SingleWins = v; break;
                case Backend.Stats.TotalGames: u.TotalGames = v; break;
                case Backend.Stats.TotalLosses: u.TotalLosses = v; break;
                case Backend.Stats.TotalWins: u.TotalWins = v; break;
                case Backend.Stats.TriplesBestScore: u.TriplesBestScore = v; break;
                case Backend.Stats.TriplesGames: u.TriplesGames = v; break;
                case Backend.Stats.TriplesLosses: u.TriplesLosses = v; break;
                case Backend.Stats.TriplesWins: u.TriplesWins = v; break;
                case Backend.Stats.UpperSection: u.UpperSection = v; break;
                case Backend.Stats.Kavlo: u.Kavlo = v; break;
            }
        }

        /// <summary>
        /// IsMe compares the ids ordinally, so "ab" and "AB" are different players, and a null
        /// remoteUserId gives false even if the local id is null too. localUser must not be null.
        /// </summary>
        public static UserProfileModel MapLocalUserToUserProfile(string remoteUserId, UserEntity localUser) => new UserProfileModel
        {
            ID = localUser.ID,
            IsMe = remoteUserId != null && string.Equals(remoteUserId, localUser.ID, StringComparison.Ordinal),
            Nickname = localUser.Nickname,
            AvatarUrl = localUser.AvatarUrl,
            TotalGames = localUser.TotalGames,
            TotalWins = localUser.TotalWins,
            TotalLosses = localUser.TotalLosses,
            MultiBestScore = localUser.MultiBestScore,
            MultiGames = localUser.MultiGames,
            MultiWins = localUser.MultiWins,
            MultiLosses = localUser.MultiLosses,
            SingleBestScore = localUser.SingleBestScore,
            SingleGames = localUser.SingleGames,
            SingleWins = localUser.SingleWins,
            SingleLosses = localUser.SingleLosses,
            TriplesBestScore = localUser.TriplesBestScore,
            TriplesGames = localUser.TriplesGames,
            TriplesWins = localUser.TriplesWins,
            TriplesLosses = localUser.TriplesLosses,
            Kavlo = localUser.Kavlo,
            UpperSection = localUser.UpperSection,
            Score = localUser.Score,
            ScoreMonthly = localUser.ScoreMonthly,
            ScoreWeekly = localUser.ScoreWeekly,
            ScoreDaily = localUser.ScoreDaily,
            ScoreHourly = localUser.ScoreHourly,
            Country = localUser.Country,
        };

        /// <summary>
        /// An item without a number of remaining uses counts as one piece, while an explicit 0
        /// stays 0. The owner is passed in by the caller and not read from the item, which must not
        /// be null.
        /// </summary>
        public static AchievementEntity MapRemoteAchievementToEntity(string ownerId, BackendInventoryItem item) => new AchievementEntity
        {
            InstanceID = item.ItemInstanceId,
            ItemClass = item.ItemClass,
            ItemID = item.ItemId,
            ItemName = item.DisplayName,
            OwnerID = ownerId,
            ItemCount = item.RemainingUses ?? 1,
        };

        /// <summary>
        /// A plain copy of the stored values; the count was already settled when the entity was
        /// made. The entity must not be null.
        /// </summary>
        public static AchievementModel MapAchievementEntityToModel(AchievementEntity entity) => new AchievementModel
        {
            InstanceID = entity.InstanceID,
            OwnerID = entity.OwnerID,
            ItemID = entity.ItemID,
            ItemClass = entity.ItemClass,
            ItemName = entity.ItemName,
            ItemCount = entity.ItemCount,
        };

        /// <summary>
        /// Returns null when there is no board. A null user list leaves Users null, whereas an
        /// empty one gives an empty list, so readers of the model have to handle both.
        /// </summary>
        public static LeaderboardDataModel MapLeaderboardEntitiesToModel(string remoteUserId, LeaderboardEntity localLeaderboard, List<LeaderboardUserEntity> localLeaderboardUsers)
        {
            if (localLeaderboard == null) return null;
            var model = new LeaderboardDataModel { ResetTime = localLeaderboard.ResetTime };
            if (localLeaderboardUsers != null)
            {
                model.Users = new List<LeaderboardUserModel>(localLeaderboardUsers.Count);
                // Rows keep the order of the input list; Position is copied and not used for
                // sorting. Each row and its User must be non-null, since both are read without a
                // check.
                foreach (var m in localLeaderboardUsers)
                    model.Users.Add(new LeaderboardUserModel
                    {
                        User = MapLocalUserToUserProfile(remoteUserId, m.User),
                        Position = m.Position,
                        Score = m.Score,
                    });
            }
            return model;
        }

        /// <summary>
        /// Tick count of the epoch, with no time zone attached. The conversion below does not look
        /// at DateTime.Kind, so a local time is counted as if it were UTC. One tick under a second
        /// before the epoch divides to 0, not -1.
        /// </summary>
        static readonly long EpochTicks = new DateTime(1970, 1, 1).Ticks;

        /// <summary>Seconds from 1970-01-01 on the date's own clock, truncated toward zero.</summary>
        public static long ConvertDateTimeToUnixTimestamp(DateTime dateTime) => (dateTime.Ticks - EpochTicks) / TimeSpan.TicksPerSecond;
    }
}
