namespace Kavlo.Backend
{
    /// <summary>The backend's idea of now (UTC). Tests drive periods with a clock of their own.</summary>
    public interface IBackendClock
    {
        DateTime UtcNow { get; }
    }

    public sealed class SystemBackendClock : IBackendClock
    {
        public static readonly SystemBackendClock Instance = new SystemBackendClock();
        public DateTime UtcNow => SystemClock.UtcNow;
    }
}
