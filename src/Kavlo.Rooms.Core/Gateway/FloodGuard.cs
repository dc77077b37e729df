namespace Kavlo.Rooms
{
    /// <summary>A token bucket per connection: a burst, then a steady rate; the clock is the caller's.</summary>
    public sealed class FloodGuard
    {
        readonly int _burst;
        readonly double _perSecond;
        readonly Func<double> _seconds;
        double _tokens;
        double _last;

        public FloodGuard(Func<double> seconds, int burst = RoomLimits.FloodBurst, int perSecond = RoomLimits.FloodPerSecond)
        {
            _seconds = seconds;
            _burst = burst;
            _perSecond = perSecond;
            _tokens = burst;
            _last = seconds();
        }

        /// <summary>Takes one message; false when the sender is over its rate.</summary>
        public bool Take()
        {
            double now = _seconds();
            _tokens = Math.Min(_burst, _tokens + (now - _last) * _perSecond);
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}
