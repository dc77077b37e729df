namespace Kavlo.Foundation
{
    /// <summary>
    /// The machine's local clock, read here and nowhere else. Code that needs the time takes an
    /// injectable <c>Func&lt;DateTime&gt;</c> whose default is <see cref="Now"/>, so tests set the date.
    /// </summary>
    public static class SystemClock
    {
#pragma warning disable RS0030 // the one place that reads the clock
        public static DateTime Now => DateTime.Now;
#pragma warning restore RS0030
    }
}
