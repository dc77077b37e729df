namespace Kavlo.Server.Tests
{
    /// <summary>Waits on real network traffic: a generous limit, never a timing assertion.</summary>
    public static class NetWait
    {
        public static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

        /// <summary>Runs <paramref name="step"/> until the condition holds; fails after the limit.</summary>
        public static void Until(Func<bool> condition, Action step, string what)
        {
            var deadline = DateTime.UtcNow + Limit;
            while (!condition())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long for " + what);
                step();
                Thread.Sleep(1);
            }
        }
    }
}
