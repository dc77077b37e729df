namespace Kavlo.Testing
{
    /// <summary>A clock that stands at the UTC time a test sets, for the game context or anything that takes a clock.</summary>
    public sealed class TestClock : TimeProvider
    {
        public DateTime UtcNow;

        public TestClock(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(UtcNow.Ticks, TimeSpan.Zero);
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
    }
}
