/*
 * Pins down how CoreDataMapper turns core names, modes, awards, profiles and leaderboards into
 * presentation models, and what it answers for unknown or null input. The simple mappings are
 * tables of theory rows. The leaderboard tests build their source with Model, which numbers rows
 * from zero, and check the one-based positions, the generated rows and the player's neighbours.
 * The award tests use small snapshots from Award and add them to a history in order, since the
 * difference depends on that order.
 */
using Kavlo.Core.Data.Model;
using Kavlo.Core.GameSettings;
using Kavlo.Core.Rewards;
using Kavlo.Presentation.Mapper;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Tests.Data;
using Kavlo.Tests.Framework;
using EngineVariant = Kavlo.Game.Model.Serializable.GameVariant;
using GameVariant = Kavlo.Presentation.Model.Game.GameVariant;

namespace Kavlo.Tests.Game
{
    public class CoreDataMapperTests : HostedTest
    {
        Kavlo.Core.Data.IDataRepository _repository;
        /// <summary>
        /// Built on first use and kept for the rest of the test, so tests that map no leaderboard
        /// never create a repository.
        /// </summary>
        Kavlo.Core.Data.IDataRepository Names() => _repository ??= Frames.Repository(Host);

        /// <summary>
        /// Matching is case-sensitive, and whatever does not match, null included, falls back to
        /// Classic without an exception.
        /// </summary>
        [Theory]
        [InlineData("solo", GameVariant.Solo)]
        [InlineData("triples", GameVariant.Triples)]
        [InlineData("classic", GameVariant.Classic)]
        [InlineData("Solo", GameVariant.Classic)]
        [InlineData(null, GameVariant.Classic)]
        public void Menu_names_map_to_variants_exactly(string name, GameVariant expected) =>
            Assert.Equal(expected, CoreDataMapper.MapStringToGameVariant(name));

        /// <summary>
        /// The value 5 stands outside the rows above it and maps to None, where the name mapping
        /// would fall back to Classic.
        /// </summary>
        [Theory]
        [InlineData(GameVariant.Classic, EngineVariant.Classic)]
        [InlineData(GameVariant.Solo, EngineVariant.Solo)]
        [InlineData(GameVariant.Triples, EngineVariant.Triples)]
        [InlineData((GameVariant)5, EngineVariant.None)]
        public void Game_types_map_to_the_engine(GameVariant game, EngineVariant expected) =>
            Assert.Equal(expected, CoreDataMapper.MapGameType(game));

        /// <summary>
        /// Each row is checked in both directions, so the two mappings must stay inverses of each
        /// other.
        /// </summary>
        [Theory]
        [InlineData(GameMode.Offline, GameModeVariant.Singleplayer)]
        [InlineData(GameMode.Online, GameModeVariant.Multiplayer)]
        [InlineData(GameMode.OnlineOffline, GameModeVariant.MultiplayerSingleplayer)]
        public void Game_modes_convert_both_ways(GameMode core, GameModeVariant variant)
        {
            Assert.Equal(variant, CoreDataMapper.MapCoreGameModeVariant(core));
            Assert.Equal(core, CoreDataMapper.MapGameModeVariantToCore(variant));
        }

        [Fact]
        public void Game_modes_outside_the_table_throw_with_the_value()
        {
            // The whole message is compared, so no parameter name may be passed to this exception:
            // ArgumentException would append it to Message. The second check only looks for the
            // text inside.
            Assert.Equal("unknown game mode None", Assert.Throws<ArgumentException>(() => CoreDataMapper.MapCoreGameModeVariant(GameMode.None)).Message);
            Assert.Contains("unknown game mode 3", Assert.Throws<ArgumentException>(() => CoreDataMapper.MapGameModeVariantToCore((GameModeVariant)3)).Message);
        }

        /// <summary>
        /// "top-1-montly" is the spelling the mapper recognises, and "top-1-monthly" gives None.
        /// Altering the key in the mapper would stop awards that carry this id from being matched.
        /// </summary>
        [Theory]
        [InlineData("top-1-montly", TavlorinRewardID.FirstMonthly)]
        [InlineData("top-1-monthly", TavlorinRewardID.None)]
        [InlineData("e-night-of-museums-4", TavlorinRewardID.NightOfMuseum4)]
        [InlineData("four-leaf-clover", TavlorinRewardID.FourLeafClover)]
        [InlineData("TOP-1-RUSH", TavlorinRewardID.None)]
        [InlineData(null, TavlorinRewardID.None)]
        public void Award_ids_are_matched_exactly(string item, TavlorinRewardID expected) =>
            Assert.Equal(expected, CoreDataMapper.GetAwardID(item));

        [Fact]
        public void An_award_takes_its_picture_and_texts_from_the_catalogue()
        {
            var catalogue = new TavlorinRewardsLibrary { Rewards = new[] { new TavlorinReward { RewardID = TavlorinRewardID.FirstRush, Name = StringID.Best, Description = StringID.You, VeskAwardName = "rush-1" } } };
            // The item id leads to a RewardID, which selects the catalogue entry; that entry's
            // VeskAwardName becomes the RewardPath, and its Name is turned into text.
            var a = CoreDataMapper.MapAchievementModel(new AchievementModel { InstanceID = "i", ItemID = "top-1-rush", ItemCount = 2 }, catalogue);
            Assert.Equal(((int)TavlorinRewardID.FirstRush, "rush-1", 2), (a.RewardID, a.RewardPath, a.ItemCount));
            Assert.Equal(Vesk.Localizations.LocalizationUtils.ToText(StringID.Best), a.RewardName);
            // An id that matches no award still yields a model, with RewardID 0 and no path.
            var unknown = CoreDataMapper.MapAchievementModel(new AchievementModel { InstanceID = "j", ItemID = "what" }, catalogue);
            Assert.Equal((0, (string)null), (unknown.RewardID, unknown.RewardPath));
        }

        [Fact]
        public void Profiles_copy_the_nickname_and_statistics_and_null_warns()
        {
            var p = CoreDataMapper.MapUserModel(new UserProfileModel { ID = "a", Nickname = "Ann", Kavlo = 3, TriplesBestScore = 400, Country = "FR", IsMe = true });
            Assert.Equal(("a", "Ann", 3, 400, "FR", true), (p.ID, p.UserName, p.Kavlo, p.TriplesBestScore, p.Country, p.IsMe));
            using var log = new LogRecorder();
            Assert.Null(CoreDataMapper.MapUserModel(null));
            Assert.Null(CoreDataMapper.MapLeaderboardUserModel(null));
            Assert.Contains(log.Lines, l => l.line == "user model is null");
            Assert.Contains(log.Lines, l => l.line == "leaderboard user model is null");
        }

        /// <summary>
        /// Rows score 100, 99, 98 and so on, except the player's, which takes meScore; Model(5, 2)
        /// gives 100, 99, 50, 97, 96. A mePosition of -1 matches no row and makes a board without
        /// the player.
        /// </summary>
        static LeaderboardDataModel Model(int rows, int mePosition, int meScore = 50) => new LeaderboardDataModel
        {
            ResetTime = 3600,
            Users = Enumerable.Range(0, rows).Select(i => new LeaderboardUserModel
            {
                Position = i,
                Score = i == mePosition ? meScore : 100 - i,
                User = new UserProfileModel { ID = "u" + i, IsMe = i == mePosition },
            }).ToList(),
        };

        [Fact]
        public void The_player_in_the_middle_has_the_row_above_on_the_right_and_below_on_the_left()
        {
            var b = CoreDataMapper.MapLeaderboardModel(LeaderboardType.DailyRace, Model(5, 2), Names());
            // ResetTime counts seconds from the Unix epoch, so 3600 becomes one o'clock on its
            // first day.
            Assert.Equal((LeaderboardType.DailyRace, new DateTime(1970, 1, 1, 1, 0, 0), 5), (b.ID, b.ResetTime, b.Users.Count));
            // Source position 2 is shown as 3. The player's 50 is the lowest score, yet the row
            // keeps its place, so the mapper does not rank by score again.
            Assert.Equal((3, 2, 4), (b.NearbyPlayers.Main.Position, b.NearbyPlayers.Right.Position, b.NearbyPlayers.Left.Position));
        }

        /// <summary>
        /// Each generated row scores one less than the row before it and stops at zero: 50 gives 49
        /// and 48, while 1 gives 0 and 0.
        /// </summary>
        [Theory]
        [InlineData(50, 49, 48)]
        [InlineData(1, 0, 0)]
        [InlineData(0, 0, 0)]
        public void The_last_player_gets_two_generated_rows_below(int score, int first, int second)
        {
            var b = CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, Model(5, 4, score), Names());
            Assert.Equal(7, b.Users.Count);
            Assert.Equal(new[] { 6, 7 }, b.Users.Skip(5).Select(u => u.Position));
            Assert.Equal(new[] { first, second }, b.Users.Skip(5).Select(u => u.Score));
            Assert.StartsWith("Guest", b.Users[5].User.UserName);
            // Generated rows carry no ID and are not the player, so code that looks users up by ID
            // must expect null.
            Assert.Equal((false, (string)null), (b.Users[5].User.IsMe, b.Users[5].User.ID));
            // The first generated row, position 6, serves as the neighbour below the player.
            Assert.Equal((5, 4, 6), (b.NearbyPlayers.Main.Position, b.NearbyPlayers.Right.Position, b.NearbyPlayers.Left.Position));
        }

        [Fact]
        public void Short_boards_fill_the_neighbours_with_generated_rows()
        {
            var two = CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, Model(2, 0), Names());
            Assert.Equal((1, 2), (two.NearbyPlayers.Main.Position, two.NearbyPlayers.Right.Position));
            // The left neighbour is generated from the player's row, 1 + 1 and 50 - 1, so it
            // shares position 2 with the real row on the right, whose score is 99.
            Assert.Equal((2, 49), (two.NearbyPlayers.Left.Position, two.NearbyPlayers.Left.Score));

            var one = CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, Model(1, 0), Names());
            Assert.Equal(3, one.Users.Count);
            // The neighbours are the very objects in Users, not copies, so changing one changes
            // the board's row too.
            Assert.Same(one.Users[1], one.NearbyPlayers.Right);
            Assert.Same(one.Users[2], one.NearbyPlayers.Left);
        }

        [Fact]
        public void A_board_without_the_player_keeps_the_player_row_empty()
        {
            // The leader's row would otherwise be shown as the player's own name and score.
            var b = CoreDataMapper.MapLeaderboardModel(LeaderboardType.RushHour, Model(4, -1), Names());
            Assert.Null(b.NearbyPlayers.Main);
            // Without the player the sides show the second and third rows. The board of two rows
            // below leaves both sides null as well, so users of NearbyPlayers must accept null in
            // all three places.
            Assert.Equal((2, 3), (b.NearbyPlayers.Right.Position, b.NearbyPlayers.Left.Position));
            var small = CoreDataMapper.MapLeaderboardModel(LeaderboardType.RushHour, Model(2, -1), Names());
            Assert.Null(small.NearbyPlayers.Main);
            Assert.Null(small.NearbyPlayers.Right);
            Assert.Null(small.NearbyPlayers.Left);
        }

        [Fact]
        public void Null_and_empty_boards()
        {
            Assert.Null(CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, null, Names()));
            var empty = CoreDataMapper.MapLeaderboardModel(LeaderboardType.Weekly, new LeaderboardDataModel(), Names());
            Assert.Empty(empty.Users);
            Assert.Null(empty.NearbyPlayers.Main);
            // A timestamp beyond the range of DateTime gives the epoch instead of an exception.
            Assert.Equal(DateTime.UnixEpoch, CoreDataMapper.ConvertTimestampToDateTime(long.MaxValue));
        }

        static Achievement Award(string id, int count) => new Achievement { InstanceID = id, ItemCount = count };

        [Fact]
        public void The_award_difference_holds_new_awards_and_changed_counts_each_once()
        {
            var h = new AchievementHistory();
            using (var log = new LogRecorder())
            {
                // An empty history answers null and logs a line, while a single snapshot, having
                // nothing to compare with, answers an empty list.
                Assert.Null(CoreDataMapper.GetAchievementHistoryDifference(h));
                Assert.Contains(log.Lines, l => l.line == "history is empty");
            }
            h.Add(new List<Achievement> { Award("a", 1), Award("b", 1) });
            Assert.Empty(CoreDataMapper.GetAchievementHistoryDifference(h));
            // Compared with the first snapshot a is unchanged and left out, b rises from 1 to 2
            // and c is new. The result reports b with 1, not with its total of 2.
            h.Add(new List<Achievement> { Award("a", 1), Award("b", 2), Award("c", 1) });
            var diff = CoreDataMapper.GetAchievementHistoryDifference(h);
            Assert.Equal(new[] { "b", "c" }, diff.Select(a => a.InstanceID));
            Assert.All(diff, a => Assert.Equal(1, a.ItemCount));
        }

        [Fact]
        public void Awards_are_equal_by_instance_id()
        {
            // Equality ignores ItemCount, so a changed count can't be found with Equals and has to
            // be compared separately.
            Assert.Equal(Award("x", 1), Award("x", 5));
            Assert.NotEqual(Award("x", 1), Award("X", 1));
            // Equal awards need equal hash codes, or hash-based sets and dictionaries would hold
            // the same award twice.
            Assert.Equal(Award("x", 1).GetHashCode(), Award("x", 9).GetHashCode());
        }
    }
}
