using System.Threading.RateLimiting;

namespace Kavlo.Server
{
    /// <summary>
    /// The backend store's calls block a thread each while they run: only so many run at once, and the rest
    /// wait without one, each for a while at most. Unbounded, a locked or hung database held every pool
    /// thread it was given, and everything else in the process (the rooms too) waited for one behind it.
    /// </summary>
    public sealed class StoreCalls : IDisposable
    {
        readonly ConcurrencyLimiter _limiter;
        readonly TimeSpan _wait;

        public StoreCalls(int atOnce, TimeSpan wait)
        {
            _limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
            {
                PermitLimit = atOnce,
                QueueLimit = QueueLimit,
                QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
            });
            _wait = wait;
        }

        // Calls waiting at once; past it a call is refused at once (Kestrel's own caps come first in practice).
        const int QueueLimit = 100_000;

        /// <summary>A turn to call the store, to dispose when done; none when the wait was too long (or the queue full).</summary>
        public async ValueTask<RateLimitLease> Enter(CancellationToken aborted)
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(aborted);
            limit.CancelAfter(_wait);
            RateLimitLease lease;
            try { lease = await _limiter.AcquireAsync(1, limit.Token); }
            catch (OperationCanceledException) when (!aborted.IsCancellationRequested) { return null; }
            if (lease.IsAcquired) return lease;
            lease.Dispose();
            return null;
        }

        public void Dispose() => _limiter.Dispose();
    }
}
