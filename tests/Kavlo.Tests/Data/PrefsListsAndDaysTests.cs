/*
 * Tests the list helpers over PlayerPrefs, the day tracker that derives retention figures from
 * such a list, and the session counter. Lists are stored as text with "|" after each item, and the
 * tests check both that raw text and what is read back. The tracker takes its current time from a
 * replaceable function, so the figures can be worked out for fixed dates. All of it shares the
 * static store, which is renewed for each test.
 */
using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Data
{
    public class PrefsListsAndDaysTests : IDisposable
    {
        public PrefsListsAndDaysTests() { PlayerPrefs.Store = PrefsStore.InMemory(); }
        public void Dispose() { PlayerPrefs.Store = PrefsStore.InMemory(); }

        /// <summary>
        /// In "-7|99999999999|" the second number does not fit an int and reads as 0, just as "x"
        /// does. Empty pieces are dropped, and a last item without a divider still counts.
        /// </summary>
        [Theory]
        [InlineData("1|x|3|", "1,0,3")]
        [InlineData("||", "")]
        [InlineData("-7|99999999999|", "-7,0")]
        [InlineData("5", "5")]
        public void IntListReadsBadPiecesAsZeroAndSkipsEmptyOnes(string stored, string expected)
        {
            PlayerPrefs.SetString("k", stored);
            Assert.Equal(expected, string.Join(",", VeskPlayerPrefs.GetIntList("k")));
        }

        [Fact]
        public void MissingOrEmptyTextReadsAsNullForEveryGetter()
        {
            Assert.Null(VeskPlayerPrefs.GetStringList("missing"));
            // An empty array keeps the key with nothing to read, while a null array removes the
            // key. Getters answer null in both cases, so only HasKey tells them apart.
            VeskPlayerPrefs.SetIntArray("k", new int[0]);
            Assert.True(PlayerPrefs.HasKey("k"));
            Assert.Null(VeskPlayerPrefs.GetIntList("k"));
            Assert.Null(VeskPlayerPrefs.GetLongSet("k"));
            Assert.Null(VeskPlayerPrefs.GetStringSet("k"));
            VeskPlayerPrefs.SetIntArray("k", null);
            Assert.False(PlayerPrefs.HasKey("k"));
        }

        [Fact]
        public void WritersPutADividerAfterEveryItemAndSkipNulls()
        {
            VeskPlayerPrefs.SetArray("a", new[] { "a", null, "b", "" });
            // The null is skipped, but the empty string still writes its divider, hence the double
            // bar. Reading drops the empty piece, so that item does not survive.
            Assert.Equal("a|b||", PlayerPrefs.GetString("a"));
            Assert.Equal(new[] { "a", "b" }, VeskPlayerPrefs.GetStringList("a"));
            // Dividers inside an item are not escaped, so one item containing "|" comes back as
            // two.
            VeskPlayerPrefs.SetArray("s", new[] { "x|y" });
            Assert.Equal(new[] { "x", "y" }, VeskPlayerPrefs.GetStringList("s"));
            VeskPlayerPrefs.Append("new", "v");
            Assert.Equal("v|", PlayerPrefs.GetString("new"));
            VeskPlayerPrefs.SetLongArray("l", new[] { -1L, 63_000_000_000L });
            Assert.Equal("-1|63000000000|", PlayerPrefs.GetString("l"));
        }

        [Fact]
        public void ListOfAnotherTypeReadsAsMissing()
        {
            PlayerPrefs.SetInt("k", 5);
            // An int stored under the key reads as a missing list instead of throwing.
            Assert.Null(VeskPlayerPrefs.GetIntList("k"));
        }

        static VeskDayTracker TrackerAt(DateTime now) => new VeskDayTracker { Now = () => now };

        /// <summary>
        /// The first tracked day, the 15th, is day 0, so the 21st is day 6. Five days were tracked,
        /// which makes 4 returns after the first, and the unbroken run ending today is the 20th and
        /// 21st, so 2.
        /// </summary>
        [Fact]
        public void WorkedExampleGivesRetentionFigures()
        {
            var t = TrackerAt(new DateTime(2026, 1, 21, 12, 0, 0));
            foreach (var d in new[] { 15, 16, 17, 20, 21 }) t.Track(new DateTime(2026, 1, d, 9, 30, 0));
            // A second visit on the same date must not add a day.
            t.Track(new DateTime(2026, 1, 21, 23, 0, 0));
            Assert.Equal(new[] { 0, 1, 2, 5, 6 }, t.GetNDayRetentions());
            Assert.Equal(4, t.GetRDayRetention());
            Assert.Equal(2, t.GetSDayRetention());
            Assert.Equal(6, t.GetCurrentNDay());
            // A new tracker reads the same history from the store.
            Assert.Equal(5, VeskPlayerPrefs.GetLongSet(VeskDayTracker.PrefsKey_DaysHistory).Count);
            Assert.Equal(new[] { 0, 1, 2, 5, 6 }, TrackerAt(DateTime.Now).GetNDayRetentions());
        }

        [Fact]
        public void EmptyAndSingleDayHistories()
        {
            var t = TrackerAt(new DateTime(2026, 3, 2, 0, 0, 0));
            Assert.Equal(new[] { 0 }, t.GetNDayRetentions());
            // With no history today counts as the first day, which gives a run of 1 and no
            // returns.
            Assert.Equal((0, 0, 1), (t.GetCurrentNDay(), t.GetRDayRetention(), t.GetSDayRetention()));
            t.Track(new DateTime(2026, 3, 1, 18, 0, 0));
            // The clock stands on 2 March but only 1 March was tracked: a day has passed, yet the
            // run is still 1.
            Assert.Equal(1, t.GetCurrentNDay());
            Assert.Equal(1, t.GetSDayRetention());
            // The two moments are only two seconds apart but lie on different dates, so their
            // values differ by a full day of 86400 seconds.
            Assert.Equal(86400L, VeskDayTracker.DayValue(new DateTime(2026, 3, 2, 0, 0, 1)) - VeskDayTracker.DayValue(new DateTime(2026, 3, 1, 23, 59, 59)));
        }

        [Fact]
        public void CorruptHistoryValuesDoNotThrow()
        {
            // A word, a negative number and a number far too large for a date, all of which must
            // be survived.
            PlayerPrefs.SetString(VeskDayTracker.PrefsKey_DaysHistory, "abc|-5|999999999999999999|");
            var t = TrackerAt(DateTime.Now);
            Assert.Equal(0, t.GetCurrentNDay());
            t.Track(DateTime.Now);
            Assert.True(t.GetNDayRetentions().Count >= 1);
        }

        [Fact]
        public void FirstSessionStaysFirstForTheWholeRun()
        {
            var s = new VeskGameSession();
            Assert.True(s.isFirstSession());
            // Starting twice on one object counts as a single session, as the stored value of 1
            // below shows.
            s.StartSession(); s.StartSession();
            Assert.True(s.isFirstSession());
            Assert.Equal(1, PlayerPrefs.GetInt(VeskGameSession.DataSessionKey));
            // A new object stands for the next run: it finds the stored count of 1 and is no
            // longer the first session.
            var next = new VeskGameSession();
            Assert.Equal(1, next.GetSession());
            Assert.False(next.isFirstSession());
        }
    }
}
