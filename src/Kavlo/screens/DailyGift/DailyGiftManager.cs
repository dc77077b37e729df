using Kavlo.Core.Analytics;
using Kavlo.Core.Data;
using Kavlo.Presentation.Model;
using Vesk.Core;

namespace Kavlo.Presentation.DailyGift
{
    /// <summary>
    /// The daily-gift rules: a gift per day of the run of consecutive visit days, growing with the
    /// day's number, an extra gift for a watched advertisement, and the start-up catch-up of the
    /// plain gifts of days that were missed. Holds no state: every call reads the run length, the
    /// configuration and the stored marks afresh.
    /// </summary>
    public class DailyGiftManager
    {
        public const int CollectWindow = 6;
        public const int DefaultBase = 100;
        public const int DefaultMultiplier = 3;

        public IDataRepository DataRepository { get; }
        public IDayTracker DayTracker { get; }
        public AnalyticsManager Analytics { get; }

        /// <summary>Local time; tests replace it.</summary>
        public Func<DateTime> Now { get; set; } = () => SystemClock.Now;

        public DailyGiftManager(IDataRepository dataRepository, IDayTracker dayTracker, AnalyticsManager analytics)
        {
            DataRepository = dataRepository;
            DayTracker = dayTracker;
            Analytics = analytics;
        }

        /// <summary>The coin unit (the configuration keeps it within its range).</summary>
        public static int BaseValue => Config.Application.BalanceBaseValue;

        /// <summary>The extra gift's multiplier.</summary>
        public static int Multiplier => Config.Application.DailyGiftAdMultiplierValue;

        /// <summary>The current run day, at least 1.</summary>
        public int RunDay => Math.Max(1, DayTracker?.GetSDayRetention() ?? 1);

        /// <summary>
        /// The strip around the block of <paramref name="days"/> run days that holds the current day:
        /// the block, the day after it, and the day before it when there is one. Null below one day.
        /// </summary>
        public List<DailyGiftDayData> GetDays(int days)
        {
            if (days < 1) return null;
            int d = RunDay;
            int baseValue = BaseValue, mult = Multiplier;
            var marks = Marks(d);
            int last = marks.Last;
            int lastExtra = marks.Extra;
            bool paidThisDate = CollectedSinceCurrentDayBegan(marks.Collected);

            int r = (d - 1) % days;
            int k = d - 1 - r;
            var list = new List<DailyGiftDayData>(days + 2);
            for (long j = Math.Max(1, k); j <= (long)k + days + 1; j++)
            {
                int day = (int)j;
                list.Add(new DailyGiftDayData
                {
                    DayID = day,
                    Day = day,
                    Reward = Clamp((long)baseValue * day),
                    ExtraReward = Clamp((long)baseValue * day * mult),
                    IsCurrentDay = day == d,
                    IsCollected = day < d || (day == last && paidThisDate),
                    IsLocked = day > d,
                    IsCollectedExtra = day == lastExtra && (day != d || (day == last && paidThisDate)),
                });
            }
            return list;
        }

        /// <summary>The current day's entry of a three-day strip.</summary>
        public DailyGiftDayData CurrentDay => GetDays(3)?.FirstOrDefault(e => e.IsCurrentDay);

        /// <summary>Pays the current day's plain or extra gift: (new balance, coins paid), or null when nothing was paid.</summary>
        public Tuple<int, int> PerformCollectReward(bool extraReward)
        {
            var days = GetDays(CollectWindow);
            int balance = DataRepository.GetUserBalance();
            var current = days?.FirstOrDefault(e => e.IsCurrentDay);
            if (current == null) return null;
            if (current.IsCollected && current.IsCollectedExtra)
            {
                Log.Warning("!current day already collected");
                return null;
            }
            // The plain gift pays once per run day; only the extra can follow it.
            if (!extraReward && current.IsCollected)
            {
                Log.Warning("!current day already collected");
                return null;
            }

            int amount;
            var marks = Marks(current.DayID);
            int extra = marks.Extra;
            if (extraReward)
            {
                amount = current.ExtraReward;
                current.IsCollected = true;
                current.IsCollectedExtra = true;
                extra = current.DayID;
            }
            else
            {
                amount = current.Reward;
                current.IsCollected = true;
                current.IsCollectedExtra = false;
                // The day's plain gift is paid only now, so an extra mark on its number is an older run's.
                if (current.DayID == extra) extra = -1;
            }

            int newBalance = Clamp((long)balance + amount);
            DataRepository.SetUserBalance(newBalance);
            var now = Now();
            GiftMarks.Write(DataRepository, new GiftMarks(current.DayID, extra, DayMark.Of(now)), now, RunStart(current.DayID));
            // The coins and the marks that say they were paid, in one write: the gift is paid once.
            DataRepository.SaveNow();
            Analytics?.LogDailyGiftCollect(extraReward);
            return Tuple.Create(newBalance, amount);
        }

        /// <summary>Start-up catch-up: pays the plain gifts of the run's earlier days that nobody collected.</summary>
        public void InvalidateDailyGift()
        {
            int baseValue = BaseValue;
            int d = RunDay;
            var read = Marks(d);
            var marks = read;
            int last = marks.Last;
            int balance = DataRepository.GetUserBalance();

            if (last > d)
            {
                // The run broke and started again: the old marks belong to the old run.
                marks = marks with { Extra = -1 };
                last = 0;
            }
            if (last < d - 1)
            {
                // Days 0 and below (a missing or corrupt mark) pay nothing.
                long from = Math.Max(1, (long)last + 1), to = d - 1;
                long days = to >= from ? (from + to) * (to - from + 1) / 2 : 0;
                DataRepository.SetUserBalance(Clamp(balance + baseValue * days));
                marks = marks with { Last = d - 1 };
            }
            // Also when nothing changed but the marks read differ from the stored ones (a clock
            // that was ahead): today's reading becomes the stored one.
            if (marks != read || read != GiftMarks.Stored(DataRepository)) GiftMarks.Write(DataRepository, marks, Now(), RunStart(d));
            DataRepository.SaveNow();
        }

        /// <summary>
        /// A calendar day that began with the game open is a visit like a start: recorded and caught
        /// up here, so the gift offered is the one that will be paid.
        /// </summary>
        public void RecordDayBegunWhileOpen()
        {
            if (DayTracker == null) return;
            var now = Now();
            var last = DayTracker.GetLastVisitDay();
            if (last == null || now.Date <= last.Value.Date) return;
            Log.Info("DailyGift: a new day began with the game open; recording the visit");
            DayTracker.Track(now);
            InvalidateDailyGift();
        }

        GiftMarks Marks(int runDay) => GiftMarks.Read(DataRepository, Now(), RunStart(runDay), runDay);

        /// <summary>The date of the run's first day, as a day mark.</summary>
        int RunStart(int runDay)
        {
            var visit = (DayTracker?.GetLastVisitDay() ?? Now()).Date;
            long back = Math.Min(runDay - 1L, (visit - DateTime.MinValue).Days);
            return DayMark.Of(visit.AddDays(-back));
        }

        /// <summary>
        /// Whether the stored collection date lies on or after the date the current run day stands
        /// for: the visit day recorded at start-up, or today when that lies ahead (a clock that went
        /// backwards). Past midnight with the game still open the run day is unchanged and so is the
        /// answer, so the day's gift can't be paid a second time.
        /// </summary>
        bool CollectedSinceCurrentDayBegan(int mark)
        {
            var now = Now();
            int today = DayMark.Of(now);
            int reference = today;
            var visit = DayTracker?.GetLastVisitDay();
            if (visit.HasValue) reference = Math.Min(reference, DayMark.Of(visit.Value));
            // A mark is no collection once it lies after both today and the run's visit day.
            int collected = ReadCollectionMark(mark, visit.HasValue && visit.Value > now ? visit.Value : now);
            return collected >= reference;
        }

        /// <summary>
        /// The stored collection mark as a calendar-day mark. Older builds stored the bare day of the
        /// year (1 to 366): that reads as the latest such day not after today. A mark after today
        /// was made under a clock that ran ahead and is no collection.
        /// </summary>
        public static int ReadCollectionMark(int stored, DateTime now)
        {
            if (stored < 1) return int.MinValue;
            if (stored > 366) return stored > DayMark.Of(now) ? int.MinValue : stored;
            int year = stored <= now.DayOfYear ? now.Year : now.Year - 1;
            int daysInYear = DateTime.IsLeapYear(year) ? 366 : 365;
            return year * 1000 + Math.Min(stored, daysInYear);
        }

        static int Clamp(long value) => value > int.MaxValue ? int.MaxValue : value < int.MinValue ? int.MinValue : (int)value;
    }
}
