namespace Kavlo.Presentation.Model
{
    /// <summary>
    /// The stored form of a calendar day for the menus' once-a-day marks: year × 1000 + day of the
    /// year (27 Dec 2026 is 2026361), so the same day of another year never matches.
    /// </summary>
    public static class DayMark
    {
        public static int Of(DateTime local) => local.Year * 1000 + local.DayOfYear;

        /// <summary>Whether a stored mark names the day of <paramref name="local"/>.</summary>
        public static bool IsSameDay(int stored, DateTime local) => stored == Of(local);
    }
}
