/*
 * Pins down the rules of the reward ladder: four rungs, a reset one hour after the first reward,
 * and recovery from bad settings, bad stored values and clock jumps. The active phase and reset
 * time live in the repository, so a new manager from Ladder continues where the last one stopped,
 * as after a restart. Tests write those two values directly to set up a past state and move _now
 * to let time pass. The clock is read through a lambda, so existing managers follow it.
 */
using System.Globalization;
using Kavlo.Presentation.RewardedCoins;

namespace Kavlo.Tests.Rewards
{
    public class RewardedCoinsRulesTests : RewardsTest
    {
        static readonly DateTime Start = new DateTime(2026, 12, 27, 18, 0, 0, DateTimeKind.Utc);
        DateTime _now = Start;

        /// <summary>
        /// Builds a new manager over the same repository. A null list is replaced by the configured
        /// rewards before the manager sees it.
        /// </summary>
        RewardedCoinsManager Ladder(List<int> rewards = null) =>
            new RewardedCoinsManager(Repo, rewards ?? Config.Application.RewardCoinValues) { UtcNow = () => _now };

        [Fact]
        public void A_fresh_ladder_pays_its_four_rungs_then_waits_for_the_reset()
        {
            var ladder = Ladder();
            var p = ladder.GetCurrentPhase();
            Assert.Equal(0, p.ActivePhase);
            Assert.Equal(150, p.CurrentReward);
            // An unused ladder has a reset date in the past, so that alone doesn't mean a finished
            // wait.
            Assert.True(p.ResetDate < _now);

            var paid = new List<int>();
            for (int i = 0; i < 4; i++)
            {
                // Returns the phase as it was before paying, together with the balance after it:
                // 150 with 150, then 200 with 350, 250 with 600 and 500 with 1100.
                var (before, balance) = ladder.CollectReward();
                paid.Add(before.CurrentReward);
                Assert.Equal(paid.Sum(), balance);
                _now = _now.AddMinutes(7);
            }
            Assert.Equal(new[] { 150, 200, 250, 500 }, paid);
            // The reset counts from the first reward at 18:00. The later rungs, paid at 18:07,
            // 18:14 and 18:21, don't push it back.
            Assert.Equal(Start.AddHours(1), ladder.GetCurrentPhase().ResetDate);
            Assert.True(ladder.GetCurrentPhase().IsCompleted);

            _now = Start.AddHours(1); // equal to the reset time: not yet passed
            Assert.True(ladder.GetCurrentPhase().IsCompleted);
            _now = Start.AddHours(1).AddSeconds(1);
            var again = ladder.GetCurrentPhase();
            Assert.Equal(0, again.ActivePhase);
            Assert.False(again.IsCompleted);
        }

        [Fact]
        public void A_ladder_whose_reset_passed_while_the_game_was_closed_starts_at_the_bottom()
        {
            Repo.ASetRewardCoinsActivePhase(2);
            // The reset was due at 17:55 and the clock reads 18:00, so the stored phase 2 is out
            // of date. The next reward stores phase 1 and a new reset at 19:00.
            Repo.ASetRewardCoinsResetTime(Start.AddMinutes(-5).ToString("o", CultureInfo.InvariantCulture));
            var ladder = Ladder();
            Assert.Equal(0, ladder.GetCurrentPhase().ActivePhase);
            ladder.CollectReward();
            Assert.Equal(1, Repo.AGetRewardCoinsActivePhase());
            Assert.Equal(Start.AddHours(1), ladder.GetCurrentPhase().ResetDate);
        }

        /// <summary>
        /// The rows are too short, too long, holding a negative reward, and null.
        /// </summary>
        [Theory]
        [InlineData(new[] { 10, 20, 30 })]
        [InlineData(new[] { 10, 20, 30, 40, 50 })]
        [InlineData(new[] { 150, -200, 250, 500 })]
        [InlineData(null)]
        public void A_ladder_not_of_four_rewards_of_zero_or_more_falls_back_to_the_default(int[] rewards)
        {
            var ladder = Ladder(rewards?.ToList());
            Assert.Equal(new[] { 150, 200, 250, 500 }, ladder.Rewards);
            Assert.Equal(new[] { 150, 200, 250, 500 }, Ladder(new List<int> { 150, 200, 250, 500 }).Rewards);
            // Zero is a valid reward, so this list is kept as given.
            Assert.Equal(new[] { 0, 5, 6, 7 }, Ladder(new List<int> { 0, 5, 6, 7 }).Rewards);
        }

        [Fact]
        public void The_reset_time_is_stored_culture_free_and_survives_a_culture_change()
        {
            var saved = CultureInfo.CurrentCulture;
            try
            {
                // This culture's default calendar isn't Gregorian, so a date written with the
                // current culture would show another year. The exact text below proves that the
                // culture plays no part.
                CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
                Ladder().CollectReward();
                var text = Repo.AGetRewardCoinsResetTime();
                Assert.Equal("2026-12-27T19:00:00.0000000Z", text);
                CultureInfo.CurrentCulture = new CultureInfo("de-DE");
                var p = Ladder().GetCurrentPhase();
                Assert.Equal(1, p.ActivePhase);
                Assert.Equal(Start.AddHours(1), p.ResetDate);
            }
            finally { CultureInfo.CurrentCulture = saved; }
        }

        [Fact]
        public void A_reset_time_in_the_old_culture_form_is_read_once_and_rewritten()
        {
            var saved = CultureInfo.CurrentCulture;
            try
            {
                CultureInfo.CurrentCulture = new CultureInfo("en-GB");
                Repo.ASetRewardCoinsActivePhase(3);
                // Day 27 can't be read as a month, so a month-first invariant parse fails and the
                // current culture is needed. 18:20 is still ahead of the clock, which is why phase
                // 3 survives.
                Repo.ASetRewardCoinsResetTime(Start.AddMinutes(20).ToString(CultureInfo.CurrentCulture)); // "27/12/2026 18:20:00"
                var p = Ladder().GetCurrentPhase();
                Assert.Equal(3, p.ActivePhase);
                Assert.Equal(Start.AddMinutes(20), p.ResetDate);
                Assert.Equal("2026-12-27T18:20:00.0000000Z", Repo.AGetRewardCoinsResetTime());
            }
            finally { CultureInfo.CurrentCulture = saved; }

            // Phase 3 is still stored, but with an unreadable reset time the ladder starts again
            // from the bottom.
            Repo.ASetRewardCoinsResetTime("not a date");
            Assert.Equal(0, Ladder().GetCurrentPhase().ActivePhase);
        }

        // Visits that watch every ad they can, each at the minute the clock reads (offsets from the
        // start); a jump either way never pays a visit more than one ladder, and an hour after the
        // last visit on the real clock the ladder is open again.
        [Theory]
        [InlineData(new[] { 0, 10, 70 })]
        [InlineData(new[] { 0, 525600, 10 })]      // a year ahead, then back
        [InlineData(new[] { 525600, 0 })]          // first used under a clock a year ahead
        [InlineData(new[] { 0, -2880, 10 })]       // two days behind, then right
        [InlineData(new[] { -2880, 0, 5 })]
        public void A_clock_that_jumps_never_pays_more_than_a_ladder_a_visit_nor_locks_it_for_good(int[] minutes)
        {
            foreach (var m in minutes)
            {
                _now = Start.AddMinutes(m);
                var ladder = Ladder();
                int paid = 0, balance = Repo.GetUserBalance();
                // The limit of 10 ends the loop if the ladder never completes, so the assertion
                // below fails instead of the test hanging.
                while (!ladder.GetCurrentPhase().IsCompleted && paid < 10) { ladder.CollectReward(); paid++; }
                Assert.True(paid <= 4, paid + " rungs in one visit");
                Assert.True(Repo.GetUserBalance() - balance <= 1100);
            }
            // For 0, 525600, 10 the last visit is at 18:10, so the ladder must be open at 19:10:01
            // despite the year-ahead visit.
            _now = Start.AddMinutes(minutes[^1]).AddHours(1).AddSeconds(1);
            Assert.Equal(0, Ladder().GetCurrentPhase().ActivePhase);
        }

        [Fact]
        public void A_clock_moved_backwards_waits_at_most_one_interval()
        {
            var ladder = Ladder();
            for (int i = 0; i < 4; i++) ladder.CollectReward();
            // The stored reset, 27 December 19:00, is now 49 hours away. It is cut to one interval
            // from the new time, 25 December 19:00.
            _now = Start.AddDays(-2);
            var p = ladder.GetCurrentPhase();
            Assert.True(p.IsCompleted);
            Assert.Equal(_now.AddHours(1), p.ResetDate);
            // The shortened date must hold between reads: if it were counted afresh from the
            // current time, it would never pass.
            _now = _now.AddHours(1).AddSeconds(1);
            Assert.Equal(0, ladder.GetCurrentPhase().ActivePhase);
        }

        [Theory]
        [InlineData(0)]
        [InlineData(-60)]
        public void A_reset_interval_below_one_second_reads_as_an_hour(int interval)
        {
            // Set before the manager is made; zero and negative intervals both give a reset at
            // 19:00.
            Config.Application.RewardIntervalResetTime = interval;
            var ladder = Ladder();
            ladder.CollectReward();
            Assert.Equal(Start.AddHours(1), ladder.GetCurrentPhase().ResetDate);
        }

        [Fact]
        public void A_negative_stored_phase_reads_as_the_first_rung()
        {
            Repo.ASetRewardCoinsActivePhase(-3);
            // The reset is still five minutes ahead, so it is the handling of the negative phase,
            // not an expired ladder, that gives the first rung.
            Repo.ASetRewardCoinsResetTime(Start.AddMinutes(5).ToString("o", CultureInfo.InvariantCulture));
            Assert.Equal(150, Ladder().GetCurrentPhase().CurrentReward);
        }
    }
}
