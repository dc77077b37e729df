using Kavlo.Presentation.DailyGift;
using Vesk.Core.Generic;

namespace Kavlo.Tests.Rewards
{
    /// <summary>
    /// Starts of the game under a clock that jumps: each start records the visit and catches up
    /// like the launcher, then may collect. Whatever the clock did, every gift is paid once and
    /// the run goes on growing once the clock is right again.
    /// </summary>
    public class ClockJumpTests : RewardsTest
    {
        static readonly DateTime T = new DateTime(2026, 12, 20, 10, 0, 0);
        static readonly DateTime Ahead = new DateTime(2027, 6, 1, 12, 0, 0);

        // A start: the day it runs on (offset from T, or "ahead"/"behind"), then what is collected:
        // "c" the plain gift, "x" the extra gift too, "-" nothing.
        public static TheoryData<string, string[], int, int> Clocks => new()
        {
            { "steady", new[] { "0c", "1c", "2c", "3c" }, 1000, 4 },
            { "ahead once, back the same day", new[] { "0c", "1c", "2c", "ahead c", "2c", "3c" }, 100 + 200 + 300 + 100 + 400, 4 },
            { "ahead before the day's gift", new[] { "0c", "1c", "2-", "ahead c", "2c", "3c" }, 100 + 200 + 100 + 300 + 400, 4 },
            { "ahead with the extra", new[] { "0c", "1x", "ahead x", "1x", "2c" }, 100 + 800 + 400 + 300, 3 },
            { "ahead, nothing collected there", new[] { "0c", "1c", "ahead -", "2c", "3c" }, 100 + 200 + 300 + 400, 4 },
            { "ahead, a missed day caught up after", new[] { "0c", "1-", "ahead c", "2c" }, 100 + 100 + 200 + 300, 3 },
            { "ahead twice to one date", new[] { "0c", "ahead c", "1c", "ahead c", "2c", "3c" }, 100 + 100 + 200 + 300 + 400, 4 },
            { "behind once, back the same day", new[] { "0c", "1c", "behind c", "1c", "2c" }, 100 + 200 + 100 + 300, 3 },
        };

        [Theory]
        [MemberData(nameof(Clocks))]
        public void Every_gift_is_paid_once_and_the_run_grows_again_once_the_clock_is_right(string clock, string[] starts, int coins, int lastDay)
        {
            Assert.NotNull(clock);
            int day = 0;
            foreach (var start in starts)
            {
                var (now, action) = Parse(start);
                var tracker = new VeskDayTracker { Now = () => now };
                tracker.Track(now);
                var gifts = new DailyGiftManager(Repo, tracker, null) { Now = () => now };
                gifts.InvalidateDailyGift();
                day = gifts.CurrentDay.Day;
                if (action != '-') gifts.PerformCollectReward(false);
                if (action == 'x') gifts.PerformCollectReward(true);
                var current = gifts.CurrentDay;
                Assert.Equal(action != '-', current.IsCollected);
            }
            Assert.Equal(coins, Repo.GetUserBalance());
            Assert.Equal(lastDay, day);
        }

        static (DateTime, char) Parse(string start)
        {
            var parts = start.Split(' ');
            if (parts.Length == 2) return (parts[0] == "ahead" ? Ahead : T.AddDays(-40), parts[1][0]);
            return (T.AddDays(int.Parse(start[..^1])).AddHours(start.Length), start[^1]);
        }
    }
}
