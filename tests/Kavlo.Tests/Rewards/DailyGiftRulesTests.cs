/*
 * Checks the rules of DailyGiftManager without scenes, against a repository, a settable day
 * tracker and a settable clock. Three things decide an outcome: the tracker's run day and last
 * visit, the time in _now, and the marks in Repo for the last gift, the last extra gift and the
 * collection date. InvalidateDailyGift stands for a start of the game and pays days missed within
 * the run; CurrentDay and GetDays then read the state, and PerformCollectReward pays the current
 * day. Managers keep their marks in Repo, so a new one carries on from the last.
 */
using Kavlo.Presentation.DailyGift;
using Kavlo.Presentation.Model;

namespace Kavlo.Tests.Rewards
{
    public class DailyGiftRulesTests : RewardsTest
    {
        /// <summary>
        /// This is day 361 of a year with 365 days, the number the stored-mark cases below rely on.
        /// </summary>
        static readonly DateTime Today = new DateTime(2026, 12, 27, 15, 0, 0);
        readonly FixedDayTracker _days = new FixedDayTracker { LastVisit = Today.Date };
        DateTime _now = Today;

        /// <summary>
        /// The clock is a lambda over the field, so changing _now also moves the time of managers
        /// that already exist.
        /// </summary>
        DailyGiftManager Gifts() => new DailyGiftManager(Repo, _days, null) { Now = () => _now };

        [Fact]
        public void A_first_start_pays_nothing_then_day_one_pays_the_base()
        {
            var gifts = Gifts();
            gifts.InvalidateDailyGift();
            Assert.Equal(0, Repo.GetUserBalance());
            Assert.Equal(0, Repo.AGetLastGiftSDay());

            var strip = gifts.GetDays(6);
            // A window of 6 gives seven days: the block 1 to 6 and its following neighbour. Day 1
            // has no day before it.
            Assert.Equal(Enumerable.Range(1, 7), strip.Select(d => d.Day));
            Assert.True(strip[0].IsCurrentDay && !strip[0].IsCollected);
            Assert.All(strip.Skip(1), d => Assert.True(d.IsLocked));

            var paid = gifts.PerformCollectReward(false);
            // The pair is the balance after the payment, then the amount just paid; later tests
            // show them apart, as in (800, 600).
            Assert.Equal(Tuple.Create(100, 100), paid);
            Assert.Equal(1, Repo.AGetLastGiftSDay());
            Assert.Equal(DayMark.Of(Today), Repo.AGetGiftCollectionDay());
        }

        /// <summary>
        /// Blocks start at day 1 and are as long as the window. Run day 7 with window 6 lies in
        /// block 7 to 12, and the neighbours 6 and 13 are added; run day 4 with window 3 gives 4 to
        /// 6 plus 3 and 7.
        /// </summary>
        [Theory]
        [InlineData(1, 6, new[] { 1, 2, 3, 4, 5, 6, 7 })]
        [InlineData(6, 6, new[] { 1, 2, 3, 4, 5, 6, 7 })]
        [InlineData(7, 6, new[] { 6, 7, 8, 9, 10, 11, 12, 13 })]
        [InlineData(13, 6, new[] { 12, 13, 14, 15, 16, 17, 18, 19 })]
        [InlineData(4, 3, new[] { 3, 4, 5, 6, 7 })]
        public void The_strip_holds_the_block_of_the_current_day_and_its_neighbours(int run, int window, int[] days)
        {
            _days.Run = run;
            var strip = Gifts().GetDays(window);
            Assert.Equal(days, strip.Select(d => d.Day));
            var current = Assert.Single(strip, d => d.IsCurrentDay);
            Assert.Equal(run, current.Day);
            // Days before the current one read as collected although this test stores no gift: the
            // run day alone decides.
            Assert.All(strip.Where(d => d.Day < run), d => Assert.True(d.IsCollected));
            Assert.Equal(100 * run, current.Reward);
            Assert.Equal(300 * run, current.ExtraReward);
            // A window of 0 gives null, not an empty list.
            Assert.Null(Gifts().GetDays(0));
        }

        [Fact]
        public void A_day_missed_in_the_run_is_paid_at_the_next_start()
        {
            // Collected on run day 3, opened on day 4 without collecting, started again on day 5.
            Repo.ASetLastGiftSDay(3);
            Repo.ASetGiftCollectionDay(DayMark.Of(Today.AddDays(-2)));
            // Days up to 3 are already marked as paid, and the current day 4 is left for the
            // player to collect, so this start pays nothing.
            _days.Run = 4;
            Gifts().InvalidateDailyGift();
            Assert.Equal(0, Repo.GetUserBalance());
            Assert.Equal(3, Repo.AGetLastGiftSDay());

            _days.Run = 5;
            Gifts().InvalidateDailyGift();
            // Only day 4 lies between the mark 3 and the current day 5, and it pays 4 × 100. The
            // mark moves to 4, which keeps day 5 open.
            Assert.Equal(400, Repo.GetUserBalance());
            Assert.Equal(4, Repo.AGetLastGiftSDay());
            var day5 = Gifts().CurrentDay;
            Assert.Equal(5, day5.Day);
            Assert.False(day5.IsCollected);
        }

        [Fact]
        public void A_broken_run_forgets_the_extra_mark_and_pays_only_its_own_days()
        {
            Repo.ASetLastGiftSDay(10);
            Repo.ASetLastExtraGiftSDay(10);
            Repo.ASetGiftCollectionDay(DayMark.Of(Today.AddDays(-5)));
            _days.Run = 1;
            Gifts().InvalidateDailyGift();
            // A mark of 10 in a run on day 1 belongs to an earlier run. The extra mark is reset to
            // -1, while the plain mark stays at 10 until this run pays a day.
            Assert.Equal(-1, Repo.AGetLastExtraGiftSDay());
            Assert.Equal(10, Repo.AGetLastGiftSDay());
            Assert.Equal(0, Repo.GetUserBalance());
            Assert.False(Gifts().CurrentDay.IsCollected);

            // Not collected on the run's first day: the second start pays day 1.
            _days.Run = 2;
            Gifts().InvalidateDailyGift();
            Assert.Equal(-1, Repo.AGetLastExtraGiftSDay());
            Assert.Equal(100, Repo.GetUserBalance());
            Assert.Equal(1, Repo.AGetLastGiftSDay());
        }

        [Fact]
        public void Plain_then_extra_pays_four_times_the_day_and_a_third_try_is_refused()
        {
            _days.Run = 2;
            Repo.ASetLastGiftSDay(1);
            var gifts = Gifts();
            Assert.Equal(Tuple.Create(200, 200), gifts.PerformCollectReward(false));
            // The extra is three times the plain gift, 3 × 200 = 600, so the balance goes from 200
            // to 800.
            Assert.Equal(Tuple.Create(800, 600), gifts.PerformCollectReward(true));
            var day = gifts.CurrentDay;
            Assert.True(day.IsCollected && day.IsCollectedExtra);
            // Recording starts only now, so the warning must come from the refused third try,
            // which returns null and leaves the balance alone.
            using var log = new LogRecorder();
            Assert.Null(gifts.PerformCollectReward(true));
            Assert.True(log.Contains(LogLevel.Warning, "!current day already collected"));
            Assert.Equal(800, Repo.GetUserBalance());

            // The extra mark stays on that day in later strips.
            _days.Run = 3;
            Assert.True(Gifts().GetDays(6).Single(d => d.Day == 2).IsCollectedExtra);
        }

        [Fact]
        public void Past_midnight_with_the_game_open_the_same_run_day_is_not_paid_again()
        {
            var gifts = Gifts();
            gifts.InvalidateDailyGift();
            Assert.NotNull(gifts.PerformCollectReward(false));
            _now = Today.Date.AddDays(1).AddHours(0.5); // no restart: the run day is unchanged
            Assert.True(gifts.CurrentDay.IsCollected);
            // The calendar date has changed but the tracker's run day has not, so day 1 still
            // counts as collected.
            Assert.Null(gifts.PerformCollectReward(false));
            Assert.Equal(100, Repo.GetUserBalance());

            // The next start records the new visit day: day 2 opens.
            _days.Run = 2;
            _days.LastVisit = _now.Date;
            gifts.InvalidateDailyGift();
            Assert.False(gifts.CurrentDay.IsCollected);
            Assert.Equal(Tuple.Create(300, 200), gifts.PerformCollectReward(false));
        }

        [Fact]
        public void The_same_day_of_another_year_does_not_count_as_collected()
        {
            // The old run's day 1 was collected a year ago on the same day of the year.
            Repo.ASetLastGiftSDay(1);
            Repo.ASetGiftCollectionDay(DayMark.Of(Today.AddYears(-1)));
            // Guards the premise: the day of the year must be equal in both years, so that only
            // the year can tell the two dates apart.
            Assert.Equal(Today.AddYears(-1).DayOfYear, Today.DayOfYear);
            Assert.False(Gifts().CurrentDay.IsCollected);
            Assert.Equal(Tuple.Create(100, 100), Gifts().PerformCollectReward(false));
        }

        [Theory]
        [InlineData(361, true)]   // the old form, today's day of the year
        [InlineData(360, false)]  // yesterday
        [InlineData(362, false)]  // read as last year's, not as a day ahead
        public void A_mark_stored_as_a_bare_day_of_the_year_reads_once_as_a_date(int stored, bool today)
        {
            Repo.ASetLastGiftSDay(1);
            Repo.ASetGiftCollectionDay(stored);
            Assert.Equal(today, Gifts().CurrentDay.IsCollected);
            // Whatever form was stored, the mark may not read as later than today; 362 would be
            // tomorrow in this year, so it has to fall in the last one.
            Assert.True(DailyGiftManager.ReadCollectionMark(stored, Today) <= DayMark.Of(Today));
        }

        [Fact]
        public void A_clock_moved_backwards_or_a_visit_day_from_the_future_never_pays_a_day_twice()
        {
            var gifts = Gifts();
            Assert.NotNull(gifts.PerformCollectReward(false));
            _now = Today.AddDays(-3);
            // The stored collection date now lies three days ahead of the clock, and the day must
            // still be refused.
            Assert.Null(gifts.PerformCollectReward(false));

            // The tracker's last visit lies ahead of today's clock.
            _days.Run = 4;
            _days.LastVisit = Today.AddDays(20);
            // With days up to 3 marked as paid, only day 4 is open; it pays 400 once even though
            // the last visit lies 20 days ahead.
            Repo.ASetLastGiftSDay(3);
            var first = gifts.PerformCollectReward(false);
            Assert.NotNull(first);
            Assert.Null(gifts.PerformCollectReward(false));
            Assert.Equal(100 + 400, Repo.GetUserBalance());
        }

        /// <summary>
        /// Negative values fall back to a base of 100 and a multiplier of 3. Zero is valid and
        /// kept: base 0 pays nothing, and base 40 with multiplier 0 pays 40 with no extra.
        /// </summary>
        [Theory]
        [InlineData(-50, 3, 100, 300)]
        [InlineData(100, -2, 100, 300)]
        [InlineData(0, 3, 0, 0)]
        [InlineData(40, 0, 40, 0)]
        public void Configuration_out_of_range_reads_as_the_defaults(int baseValue, int mult, int reward, int extra)
        {
            Config.Application.BalanceBaseValue = baseValue;
            Config.Application.DailyGiftAdMultiplierValue = mult;
            var day = Gifts().CurrentDay;
            Assert.Equal(reward, day.Reward);
            Assert.Equal(extra, day.ExtraReward);
        }

        [Fact]
        public void Corrupt_marks_never_take_coins_away()
        {
            Repo.SetUserBalance(500);
            Repo.ASetLastGiftSDay(-40);
            _days.Run = 3;
            Gifts().InvalidateDailyGift();
            // The mark of -40 is not counted from: only the run's own missed days 1 and 2 are
            // paid, 100 + 200, and the mark becomes 2.
            Assert.Equal(500 + 100 + 200, Repo.GetUserBalance());
            Assert.Equal(2, Repo.AGetLastGiftSDay());

            _days.Run = 0; // a tracker that reports no run at all counts as day 1
            Assert.Equal(1, Gifts().CurrentDay.Day);
        }

        [Fact]
        public void An_extra_mark_left_by_an_older_run_does_not_take_the_new_days_extra()
        {
            // The old run ended on day 1 with both gifts; the new run's day 1 is a later date.
            Repo.ASetLastGiftSDay(1);
            Repo.ASetLastExtraGiftSDay(1);
            // The day number is 1 in both runs, so only this date, nine days back, shows that the
            // marks belong to the old one.
            Repo.ASetGiftCollectionDay(DayMark.Of(Today.AddDays(-9)));
            var gifts = Gifts();
            gifts.InvalidateDailyGift();
            var day = gifts.CurrentDay;
            Assert.False(day.IsCollected);
            Assert.False(day.IsCollectedExtra);
            Assert.Equal(Tuple.Create(100, 100), gifts.PerformCollectReward(false));
            // Collecting the plain gift brings the date mark up to today, which must not revive
            // the old extra mark; the extra is then still paid, once.
            Assert.False(gifts.CurrentDay.IsCollectedExtra);
            Assert.Equal(Tuple.Create(400, 300), gifts.PerformCollectReward(true));
            Assert.Null(gifts.PerformCollectReward(true));
        }
    }
}
