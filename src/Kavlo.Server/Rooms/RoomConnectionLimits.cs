using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Kavlo.Rooms;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// How many room connections may be open at once: in all, and per remote address (concurrency
    /// limiters that hold a permit for as long as a connection stays open). Asked before the
    /// upgrade, so a refused connection costs only its handshake and a close frame.
    /// </summary>
    public sealed class RoomConnectionLimits : IDisposable
    {
        readonly ConcurrencyLimiter _all;
        readonly PartitionedRateLimiter<IPAddress> _perAddress;
        readonly PartitionedRateLimiter<IPAddress> _socketsPerAddress;
        long _socketsRefused;

        public RoomConnectionLimits(RoomsOptions options)
        {
            int sockets = options.MaxSocketsPerAddress;
            _socketsPerAddress = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
                RateLimitPartition.GetConcurrencyLimiter(address, _ => new ConcurrencyLimiterOptions { PermitLimit = sockets, QueueLimit = 0 }));
            _all = new ConcurrencyLimiter(new ConcurrencyLimiterOptions { PermitLimit = options.MaxConnections, QueueLimit = 0 });
            int perAddress = options.MaxConnectionsPerAddress;
            _perAddress = PartitionedRateLimiter.Create<IPAddress, IPAddress>(address =>
                RateLimitPartition.GetConcurrencyLimiter(address, _ => new ConcurrencyLimiterOptions { PermitLimit = perAddress, QueueLimit = 0 }));
        }

        /// <summary>The permits of one connection, to dispose when it ends; or the refusal.</summary>
        public sealed class Admission : IDisposable
        {
            readonly RateLimitLease _address, _all;
            public readonly RoomRefusal Refusal;
            internal Admission(RateLimitLease address, RateLimitLease all, RoomRefusal refusal)
            {
                _address = address;
                _all = all;
                Refusal = refusal;
            }
            public void Dispose()
            {
                _address?.Dispose();
                _all?.Dispose();
            }
        }

        public Admission TryAdmit(IPAddress remote)
        {
            var address = _perAddress.AttemptAcquire(PartitionOf(remote));
            if (!address.IsAcquired)
            {
                address.Dispose();
                return new Admission(null, null, new RoomRefusal(RoomCloseCodes.TooManyFromAddress, "too many connections from this address"));
            }
            var all = _all.AttemptAcquire();
            if (!all.IsAcquired)
            {
                all.Dispose();
                address.Dispose();
                return new Admission(null, null, new RoomRefusal(RoomCloseCodes.ServerFull, "server full, try again later"));
            }
            return new Admission(address, all, default);
        }

        /// <summary>
        /// A socket just taken, before its first byte is read: the permit to hold while it is open, or null (it is
        /// to be closed at once). <paramref name="refusals"/>: sockets refused so far, this one included.
        /// </summary>
        public RateLimitLease TryAdmitSocket(IPAddress remote, out long refusals)
        {
            var lease = _socketsPerAddress.AttemptAcquire(PartitionOf(remote));
            refusals = Interlocked.Read(ref _socketsRefused);
            if (lease.IsAcquired) return lease;
            lease.Dispose();
            refusals = Interlocked.Increment(ref _socketsRefused);
            return null;
        }

        /// <summary>One partition per IPv4 address; an IPv6 host gets a /64 (its whole network) as one.</summary>
        public static IPAddress PartitionOf(IPAddress remote)
        {
            if (remote == null) return IPAddress.None;
            if (remote.IsIPv4MappedToIPv6) return remote.MapToIPv4();
            if (remote.AddressFamily != AddressFamily.InterNetworkV6) return remote;
            var bytes = remote.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes);
        }

        public void Dispose()
        {
            _all.Dispose();
            _perAddress.Dispose();
            _socketsPerAddress.Dispose();
        }
    }
}
