/*
 * Checks the pure mapping functions that turn backend and local records into the app's models. No
 * host or store is needed; the cases concentrate on rounding, duplicate rows and null input.
 */
using Kavlo.Core.Data.Local.Entities;
using Kavlo.Core.Data.Mappers;
using Kavlo.Core.Data.Remote.Model;

namespace Kavlo.Tests.Data
{
    public class MapperTests
    {
        /// <summary>
        /// Half a second before 1970 is -0.5, which truncates to 0 where rounding down would give
        /// -1. The 2040 case gives 2208988800, more than a 32-bit int can hold.
        /// </summary>
        [Theory]
        [InlineData(1970, 1, 1, 0, 0, 0, 900, 0L)]
        [InlineData(1969, 12, 31, 23, 59, 59, 500, 0L)]
        [InlineData(2040, 1, 1, 0, 0, 0, 0, 2208988800L)]
        public void UnixTimestampsTruncateTowardZero(int y, int mo, int d, int h, int mi, int s, int ms, long expected) =>
            Assert.Equal(expected, GeneralDataMapper.ConvertDateTimeToUnixTimestamp(new DateTime(y, mo, d, h, mi, s, ms)));

        [Fact]
        public void ProfileMappingTakesTheFirstLocationAndExactStatisticNames()
        {
            var p = new BackendPlayerProfile
            {
                PlayerId = "id",
                Locations = new List<BackendLocation> { new() { CountryCode = null }, new() { CountryCode = "FR" } },
                Statistics = new List<BackendStatistic> { new() { Name = "kavlo", Value = 9 }, new() { Name = "Kavlo", Value = 1 }, new() { Name = "Kavlo", Value = 2 }, new() { Name = "Other", Value = 5 } },
            };
            var u = GeneralDataMapper.MapBackendProfileToUser(p);
            // Country stays null because only the first location counts, even though the second
            // has "FR". Of the statistics, lower-case "kavlo" is ignored and the last exact match
            // wins, giving 2.
            Assert.Equal(("id", null, 2), (u.ID, u.Country, u.Kavlo));
            Assert.Null(GeneralDataMapper.MapBackendProfileToUser(null).ID);
            // Two null ids are equal but must not make a user "me".
            Assert.False(GeneralDataMapper.MapLocalUserToUserProfile(null, new UserEntity { ID = null }).IsMe);
            Assert.Null(GeneralDataMapper.MapLeaderboardEntitiesToModel("id", null, new()));
            // Missing rows still give a model, with null Users; only a missing board gives null.
            Assert.Null(GeneralDataMapper.MapLeaderboardEntitiesToModel("id", new LeaderboardEntity(), null).Users);
        }
    }
}
