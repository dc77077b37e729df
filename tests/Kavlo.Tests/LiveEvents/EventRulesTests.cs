/*
 * Pins down the pure rules that turn an event model and the player's progress rows into the data
 * the screens show. Tests build a small model with Event and rows with Done, pass both to
 * ModelDataMapper and compare a compact text from States. The mapper works postcard by postcard in
 * list order, since both the active state and the reward depend on a postcard's position. The
 * second class covers the text of the countdown and needs a fixed language for it.
 */
using Kavlo.Runtime;
using Quillbrook.LiveOps.Core.Data.Local.Entities;
using Quillbrook.LiveOps.Data.Mappers;
using Quillbrook.LiveOps.Data.Model;
using Quillbrook.LiveOps.Presentation.Model;
using Vesk.Localizations;
using static Quillbrook.LiveOps.Presentation.Model.LiveEventPostcardState;

namespace Kavlo.Tests.LiveEvents
{
    /// <summary>Postcard states, completion, rewards and difficulty from the models and the player's progress.</summary>
    public class EventRulesTests
    {
        /// <summary>An event with postcards of the given level counts; level ids are "p{i}-{j}".</summary>
        static LiveEventModel Event(params int[] levelCounts) => new LiveEventModel
        {
            ID = "E", StartTime = 0, EndTime = 86_400, Name = "n", Description = "d", RewardID = "r",
            Postcards = levelCounts.Select((n, i) => new LiveEventPostcardModel
            {
                ID = "p" + i, PostcardUrl = "u" + i, RewardID = "r" + i,
                Levels = Enumerable.Range(0, n).Select(j => new LiveEventLevelModel { ID = "p" + i + "-" + j, Score = 200 + 50 * (j % 3) }).ToList(),
            }).ToList(),
        };

        /// <summary>
        /// Every row gets Progress 1, the one value that completes a level; levels without a row
        /// stay unfinished.
        /// </summary>
        static List<LiveEventLevelProgressModel> Done(params string[] ids) => ids.Select(id => new LiveEventLevelProgressModel { LevelID = id, Progress = 1 }).ToList();

        /// <summary>
        /// Gives state and completed count per postcard, for example "Complete:2 Active:0".
        /// </summary>
        static string States(LiveEventData d) => string.Join(" ", d.Postcards.Select(p => p.State + ":" + p.CountCompletedLevels));

        [Fact]
        public void No_progress_makes_the_first_postcard_active_and_the_rest_closed_with_doubling_rewards()
        {
            // Null progress is valid and means that nothing has been played.
            var d = ModelDataMapper.MapLiveEventModelToData(Event(2, 2, 2, 2), 500, null);
            Assert.Equal("Active:0 Close:0 Close:0 Close:0", States(d));
            Assert.Equal(new[] { 500, 1000, 2000, 4000 }, d.Postcards.Select(p => p.Reward));
            Assert.False(d.IsCompleted);
            // EndTime is 86,400 seconds, exactly one day after the Unix epoch.
            Assert.Equal(new DateTime(1970, 1, 2), d.EndDate);
            // The value is in UTC but is not marked so; code that converts it must not rely on
            // Kind.
            Assert.Equal(DateTimeKind.Unspecified, d.EndDate.Kind);
        }

        /// <summary>
        /// In the second row "p1" has a completed level but stays closed, because "p0" is
        /// unfinished and comes first. In the third, "p2" is complete although "p1" before it is
        /// not: completion looks only at a postcard's own levels, and position decides just between
        /// Active and Close.
        /// </summary>
        [Theory]
        [InlineData(new[] { "p0-0", "p0-1" }, "Complete:2 Active:0 Close:0")]
        [InlineData(new[] { "p0-0", "p1-0" }, "Active:1 Close:1 Close:0")]
        [InlineData(new[] { "p0-0", "p0-1", "p2-0", "p2-1" }, "Complete:2 Active:0 Complete:2")]
        [InlineData(new[] { "p0-0", "p0-1", "p1-0", "p1-1", "p2-0", "p2-1" }, "Complete:2 Complete:2 Complete:2")]
        public void Progress_rows_decide_completion_and_only_the_first_unfinished_postcard_is_active(string[] done, string states)
        {
            var d = ModelDataMapper.MapLiveEventModelToData(Event(2, 2, 2), 500, Done(done));
            Assert.Equal(states, States(d));
            Assert.True(d.Postcards.Count(p => p.State == Active) <= 1);
            // The event is complete exactly when each of its postcards is.
            Assert.Equal(d.Postcards.All(p => p.State == Complete), d.IsCompleted);
        }

        [Fact]
        public void Only_progress_1_completes_a_level_and_ids_compare_exactly()
        {
            // Each row misses for its own reason: a Progress above 1, an id that differs only in
            // case, and a Progress of 0. None raises the count.
            var progress = new List<LiveEventLevelProgressModel>
            {
                new() { LevelID = "p0-0", Progress = 2 },
                new() { LevelID = "P0-1", Progress = 1 },
                new() { LevelID = "p0-2", Progress = 0 },
            };
            var d = ModelDataMapper.MapLiveEventModelToData(Event(3), 500, progress);
            Assert.Equal("Active:0", States(d));
            Assert.All(d.Postcards[0].Levels, l => Assert.False(l.IsCompleted));
        }

        [Fact]
        public void Postcards_without_levels_count_as_complete_and_an_event_of_them_is_complete()
        {
            // A postcard without levels has nothing left to finish, so it is complete at once and
            // the next one becomes active. Its Levels come out as null, not as an empty list, so
            // readers have to check.
            var d = ModelDataMapper.MapLiveEventModelToData(Event(0, 2), 500, null);
            Assert.Equal("Complete:0 Active:0", States(d));
            Assert.Null(d.Postcards[0].Levels);
            Assert.True(ModelDataMapper.MapLiveEventModelToData(Event(0, 0), 500, null).IsCompleted);
            // An event with no postcards at all is the opposite case: its Postcards turn into null
            // and it is not complete, unlike an event whose postcards merely have no levels.
            var none = ModelDataMapper.MapLiveEventModelToData(new LiveEventModel { ID = "E", Postcards = new() }, 500, null);
            Assert.Null(none.Postcards);
            Assert.False(none.IsCompleted);
            Assert.Null(ModelDataMapper.MapLiveEventModelToData(null, 500, null));
        }

        /// <summary>
        /// The last row shows that overflow wraps silently: 2^30 doubled is 2^31, which reads as
        /// int.MinValue, and doubled again is 2^32, which leaves 0.
        /// </summary>
        [Theory]
        [InlineData(0, 0, 0, 0)]
        [InlineData(500, 500, 1000, 2000)]
        [InlineData(1 << 30, 1 << 30, int.MinValue, 0)]
        public void Rewards_double_from_postcard_to_postcard(int baseReward, int first, int second, int third)
        {
            var d = ModelDataMapper.MapLiveEventModelToData(Event(1, 1, 1), baseReward, null);
            Assert.Equal(new[] { first, second, third }, d.Postcards.Select(p => p.Reward));
        }

        /// <summary>
        /// Only the exact scores 200, 250 and 300 have a difficulty; values beside them, such as
        /// 199 or 301, give None instead of the nearest one.
        /// </summary>
        [Theory]
        [InlineData(199, LiveEventLevelDifficulty.None)]
        [InlineData(200, LiveEventLevelDifficulty.Easy)]
        [InlineData(250, LiveEventLevelDifficulty.Medium)]
        [InlineData(300, LiveEventLevelDifficulty.Hard)]
        [InlineData(301, LiveEventLevelDifficulty.None)]
        public void Target_scores_give_the_difficulty(int score, LiveEventLevelDifficulty difficulty)
            => Assert.Equal(difficulty, ModelDataMapper.MapScoreToDifficulty(score));

        [Fact]
        public void The_difference_of_two_readings_is_the_postcard_a_win_completed()
        {
            var model = Event(2, 2, 2);
            // Before the win "p1" is active with one of its two levels done; the added row "p1-1"
            // completes it.
            var before = ModelDataMapper.MapLiveEventModelToData(model, 500, Done("p0-0", "p0-1", "p1-0"));
            var same = ModelDataMapper.MapLiveEventModelToData(model, 500, Done("p0-0", "p0-1", "p1-0"));
            var after = ModelDataMapper.MapLiveEventModelToData(model, 500, Done("p0-0", "p0-1", "p1-0", "p1-1"));
            Assert.Null(ModelDataMapper.GetLiveEventPostcardsDifference(before, same));
            var completed = ModelDataMapper.GetLiveEventPostcardsDifference(before, after);
            // The postcard returned is the object from the earlier reading, so its State is still
            // Active. Use it for its id and reward, and take the new state from the later reading.
            Assert.Same(before.Postcards[1], completed);
            Assert.Equal(Active, completed.State);
            Assert.Null(ModelDataMapper.GetLiveEventPostcardsDifference(null, after));
            // A missing reading, or one whose postcards were never set, yields no difference
            // instead of an exception.
            Assert.Null(ModelDataMapper.GetLiveEventPostcardsDifference(before, new LiveEventData()));
        }

        /// <summary>
        /// The rows cover the epoch, the largest 32-bit second count and a time before 1970, where
        /// seconds are negative. Both directions must agree, so the round trip ends on the starting
        /// number.
        /// </summary>
        [Theory]
        [InlineData(0L, "1970-01-01T00:00:00")]
        [InlineData(2147483647L, "2038-01-19T03:14:07")]
        [InlineData(-86400L, "1969-12-31T00:00:00")]
        public void Unix_seconds_turn_into_zone_less_date_times_and_back(long seconds, string text)
        {
            var t = ModelDataMapper.ConvertTimestampToDateTime(seconds);
            Assert.Equal(text, t.ToString("s"));
            Assert.Equal(seconds, ModelDataMapper.ConvertDateTimeToUnixTimestamp(t));
        }

        [Fact]
        public void Entities_map_to_models_and_the_debug_text_names_every_level()
        {
            var e = new LiveEventEntity { ID = "E", StartTime = 5, EndTime = 9, NameStringId = "n", DescriptionStringId = "d", RewardID = "r" };
            // Only the string "d" is supplied, so the name, whose id "n" finds no text, becomes
            // null; the id itself is not shown. Null lists of postcards and levels are accepted
            // too.
            var m = ModelDataMapper.MapLiveEventEntitiesToModel(e, null, null, new List<StringEntity> { new() { ID = "d", Text = "D" } });
            Assert.Equal((null, "D"), (m.Name, m.Description));
            Assert.Null(m.Postcards);
            var progress = ModelDataMapper.MapLiveEventLevelProgressEntityToModel(new LiveEventLevelProgressEntity { LevelID = "x", Progress = 1 });
            // The order of the insert arguments matters: level id first, then progress.
            Assert.Equal(new object[] { "x", 1 }, ModelDataMapper.MapLiveEventLevelProgressModelToEntity(progress).InsertArgs);

            var text = ModelDataMapper.MapLiveEventModelToData(Event(1), 500, Done("p0-0")).ToString();
            // The whole layout is compared, line breaks included. Score 200 reads as Easy, and the
            // single completed level makes both its postcard and the event complete.
            Assert.Contains(" Name - n Description - d IsCompleted - True\n Postcards: \n PostcardUrl - u0 State - Complete\n Levels: \n ID - p0-0 IsCompleted - True Difficulty - Easy Score - 200", text);
        }
    }

    public class CountdownTextTests : IDisposable
    {
        public CountdownTextTests()
        {
            // The unit letters come from localised texts, so the language is fixed here and the
            // cache cleared afterwards.
            PlayerPrefs.Store = PrefsStore.InMemory();
            LocalizationManager.UserLanguage = SystemLanguage.English;
        }

        public void Dispose()
        {
            LocalizationManager.ClearCache();
            PlayerPrefs.Store = PrefsStore.InMemory();
        }

        /// <summary>
        /// Two units are shown and the rest is cut off, not rounded: 1,000,000 seconds are 11 days,
        /// 13 hours and 46 minutes, shown as "11d 13h". Days start only at 25 hours, so 89,999
        /// still reads "24h 59m", and hours start at 3,600. With no time left the text is empty.
        /// </summary>
        [Theory]
        [InlineData(90_000, "1d 1h")]
        [InlineData(89_999, "24h 59m")]
        [InlineData(3_600, "1h 00m")]
        [InlineData(3_599, "59m 59s")]
        [InlineData(65, "01m 05s")]
        [InlineData(5, "00m 05s")]
        [InlineData(1_000_000, "11d 13h")]
        [InlineData(0, "")]
        [InlineData(-5, "")]
        public void Seconds_left_read_as_days_hours_minutes_or_seconds(int seconds, string text)
            => Assert.Equal(text, ViewDataMapper.MapLiveEventTimeToString(seconds));
    }
}
