using Kavlo.Runtime;

namespace Vesk.Core
{
    public interface IDayTracker
    {
        void Track(DateTime dateTime);
        void TrackByTicks(IEnumerable<long> days);
        int GetCurrentNDay();
        List<int> GetNDayRetentions();
        int GetSDayRetention();
        int GetRDayRetention();
        /// <summary>Midnight of the latest recorded visit day; null before the first one.</summary>
        DateTime? GetLastVisitDay() => null;
    }
}

namespace Vesk.Core.Generic
{
    /// <summary>The calendar days on which the game was opened, stored as seconds since 0001-01-01 of each day's midnight.</summary>
    public sealed class VeskDayTracker : IDayTracker
    {
        public const string PrefsKey_DaysHistory = "vcg-vdt-history";
        const long SecondsPerDay = 86400;

        /// <summary>Clock used for "now"; the device's local time unless a test replaces it.</summary>
        public Func<DateTime> Now { get; set; } = () => SystemClock.Now;

        HashSet<long> CacheHystory;

        public HashSet<long> DaysHistory
        {
            get
            {
                if (CacheHystory != null) return CacheHystory;
                CacheHystory = VeskPlayerPrefs.GetLongSet(PrefsKey_DaysHistory) ?? new HashSet<long>();
                return CacheHystory;
            }
            set
            {
                CacheHystory = null;
                VeskPlayerPrefs.SetLongArray(PrefsKey_DaysHistory, value);
            }
        }

        public static long DayValue(DateTime t) => (t - t.TimeOfDay).Ticks / TimeSpan.TicksPerSecond;

        public void Track(DateTime dateTime)
        {
            var days = DaysHistory;
            days.Add(DayValue(dateTime));
            DaysHistory = days;
        }

        public void TrackByTicks(IEnumerable<long> days)
        {
            if (days == null) return;
            var history = DaysHistory;
            foreach (var ticks in days) history.Add(DayValue(new DateTime(ticks)));
            DaysHistory = history;
        }

        /// <summary>
        /// The recorded days up to today. A day after today was recorded under a clock that ran
        /// ahead: it is no evidence of a visit, so it is kept (the clock now may be the wrong one)
        /// but not counted.
        /// </summary>
        List<long> Visits()
        {
            long today = DayValue(Now());
            var list = new List<long>(DaysHistory.Count);
            foreach (var day in DaysHistory) if (day <= today) list.Add(day);
            return list;
        }

        public int GetCurrentNDay()
        {
            var list = Visits();
            if (list.Count == 0) return 0;
            list.Sort();
            var first = DayStart(list[0]);
            if (first == null) return 0;
            var now = Now();
            if (now <= first.Value) return 0;
            return (int)(now - first.Value).TotalDays;
        }

        public List<int> GetNDayRetentions()
        {
            var offsets = new List<int> { 0 };
            var seen = new HashSet<int> { 0 };
            var sorted = Visits();
            if (sorted.Count > 1)
            {
                sorted.Sort();
                long baseDay = sorted[0];
                for (int i = 1; i < sorted.Count; i++)
                {
                    int offset = (int)((sorted[i] - baseDay) / SecondsPerDay);
                    if (seen.Add(offset)) offsets.Add(offset);
                }
            }
            return offsets;
        }

        public int GetSDayRetention()
        {
            var list = GetNDayRetentions();
            int previous = list[list.Count - 1];
            int count = 0;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (previous - list[i] > 1) break;
                count++;
                previous = list[i];
            }
            return count;
        }

        public int GetRDayRetention() => GetNDayRetentions().Count - 1;

        public DateTime? GetLastVisitDay()
        {
            var visits = Visits();
            return visits.Count == 0 ? null : DayStart(visits.Max());
        }

        // A stored value outside the calendar (hand-edited or corrupt) must not throw.
        static DateTime? DayStart(long dayValue)
        {
            if (dayValue < 0 || dayValue > DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond) return null;
            return new DateTime(dayValue * TimeSpan.TicksPerSecond);
        }
    }
}
