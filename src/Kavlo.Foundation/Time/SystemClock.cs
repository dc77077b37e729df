namespace Kavlo.Foundation
{
    /// <summary>
    /// The machine's clock, read here and nowhere else. The game's composition root hands
    /// <see cref="Provider"/> to its context and everything reads the time from there; code below
    /// the game takes an injectable clock whose default reads this one, so tests set the date.
    /// </summary>
    public static class SystemClock
    {
#pragma warning disable RS0030 // the one place that reads the machine's clock
        public static TimeProvider Provider => TimeProvider.System;
#pragma warning restore RS0030
        public static DateTime Now => Provider.GetLocalNow().LocalDateTime;
        public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
    }
}
