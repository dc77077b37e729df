/*
 * Queues callbacks with After and runs the due ones from Tick, earliest first and, on equal times,
 * in the order queued; delays count from the last Tick's time.
 */
namespace Kavlo.Platform.Embedded.Services
{
    /// <summary>Answers a stand-in gives later, run in due order from the frame step.</summary>
    internal sealed class DelayedCalls
    {
        readonly List<(double at, long seq, Action call)> _calls = new List<(double, long, Action)>();
        long _seq;

        /// <summary>The real clock as of the last step.</summary>
        public double Now { get; private set; }

        public int Count => _calls.Count;

        public void After(double seconds, Action call) => _calls.Add((Now + Math.Max(0, seconds), _seq++, call));

        public void Tick(double realSeconds)
        {
            Now = realSeconds;
            while (true)
            {
                int best = -1;
                for (int i = 0; i < _calls.Count; i++)
                    if (_calls[i].at <= Now + 1e-9 && (best < 0 || _calls[i].at < _calls[best].at || (_calls[i].at == _calls[best].at && _calls[i].seq < _calls[best].seq)))
                        best = i;
                if (best < 0) return;
                var call = _calls[best].call;
                // Removed before it runs, so a call that throws is not repeated, and one that
                // queues another with zero delay gets it run in this same Tick.
                _calls.RemoveAt(best);
                try { call(); }
                catch (Exception e) { Log.Error("Stand-in answer failed: " + e); }
            }
        }
    }
}
