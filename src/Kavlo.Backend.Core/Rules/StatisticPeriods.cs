namespace Kavlo.Backend
{
    /// <summary>
    /// UTC periods of the resetting statistics. A value belongs to the period it was posted in;
    /// a value of an older period reads as absent, so a board resets without any job running.
    /// </summary>
    public static class StatisticPeriods
    {
        public static DateTime Start(StatisticPeriod period, DateTime utc)
        {
            utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
            switch (period)
            {
                case StatisticPeriod.Hourly: return new DateTime(utc.Year, utc.Month, utc.Day, utc.Hour, 0, 0, DateTimeKind.Utc);
                case StatisticPeriod.Daily: return utc.Date;
                case StatisticPeriod.Weekly:
                    // Weeks start on Monday.
                    int back = ((int)utc.DayOfWeek + 6) % 7;
                    return utc.Date.AddDays(-back);
                case StatisticPeriod.Monthly: return new DateTime(utc.Year, utc.Month, 1, 0, 0, 0, DateTimeKind.Utc);
                default: return DateTime.UnixEpoch;
            }
        }

        /// <summary>The start of the next period; null for a statistic that never resets.</summary>
        public static DateTime? NextReset(StatisticPeriod period, DateTime utc)
        {
            var s = Start(period, utc);
            switch (period)
            {
                case StatisticPeriod.Hourly: return s.AddHours(1);
                case StatisticPeriod.Daily: return s.AddDays(1);
                case StatisticPeriod.Weekly: return s.AddDays(7);
                case StatisticPeriod.Monthly: return s.AddMonths(1);
                default: return null;
            }
        }

        /// <summary>The stored key of the period: Unix seconds of its start, 0 for never.</summary>
        public static long Key(StatisticPeriod period, DateTime utc) =>
            period == StatisticPeriod.Never ? 0 : new DateTimeOffset(Start(period, utc)).ToUnixTimeSeconds();
    }
}
