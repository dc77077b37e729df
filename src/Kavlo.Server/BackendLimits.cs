using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;

namespace Kavlo.Server
{
    /// <summary>
    /// How often one account may post the statistics of a finished game and one address may make
    /// new accounts (configuration "Backend:Limits"; 0 turns a limit off). A game takes minutes, so
    /// a real player never meets the statistics limit; a new installation makes one account.
    /// </summary>
    public sealed class BackendLimits
    {
        public const string Section = "Backend:Limits";

        /// <summary>
        /// Statistics posts one account may make at once (games played offline go together at the
        /// next login; the game keeps the rest for later); then <see cref="StatisticsPerMinute"/>.
        /// </summary>
        public int StatisticsBurst { get; set; } = 10;
        public double StatisticsPerMinute { get; set; } = 2;

        /// <summary>New accounts (backend logins that make one, cloud records) from one address at once; then per hour.</summary>
        public int AccountsBurst { get; set; } = 20;
        public double AccountsPerHour { get; set; } = 30;

        /// <summary>Store calls that run at once (each holds a thread while it runs); the rest wait for a turn.</summary>
        public int StoreCalls { get; set; } = Math.Max(2, Environment.ProcessorCount / 2);
        /// <summary>How long a call waits for its turn before it is answered that the store is unavailable.</summary>
        public double StoreWaitSeconds { get; set; } = 10;

        public static BackendLimits From(IConfiguration configuration)
        {
            var limits = new BackendLimits();
            configuration.GetSection(Section).Bind(limits);
            if (limits.StoreCalls < 1) throw new InvalidOperationException(Section + ":StoreCalls must be at least 1");
            if (!(limits.StoreWaitSeconds > 0)) throw new InvalidOperationException(Section + ":StoreWaitSeconds must be above 0");
            return limits;
        }

        public bool LimitsStatistics => StatisticsBurst > 0 && StatisticsPerMinute > 0;
        public bool LimitsAccounts => AccountsBurst > 0 && AccountsPerHour > 0;

        public TokenBucketRateLimiterOptions StatisticsBucket() => Bucket(StatisticsBurst, TimeSpan.FromMinutes(1) / StatisticsPerMinute);
        public TokenBucketRateLimiterOptions AccountsBucket() => Bucket(AccountsBurst, TimeSpan.FromHours(1) / AccountsPerHour);

        static TokenBucketRateLimiterOptions Bucket(int burst, TimeSpan perToken) => new TokenBucketRateLimiterOptions
        {
            TokenLimit = burst,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = perToken,
            QueueLimit = 0,
            AutoReplenishment = true,
        };

        /// <summary>
        /// Whom a limit per address counts: an IPv4 address, or the /64 of an IPv6 one (a single
        /// host is handed a whole /64, so counting its addresses one by one would count nothing).
        /// </summary>
        public static string AddressKey(IPAddress address)
        {
            if (address == null) return "unknown";
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
            var bytes = address.GetAddressBytes();
            Array.Clear(bytes, 8, 8);
            return new IPAddress(bytes) + "/64";
        }
    }

    /// <summary>
    /// The limiters, asked inside a call once it is known to change something: a post that is
    /// refused anyway, or a login of a known device, spends nothing.
    /// </summary>
    public sealed class BackendLimiters : IDisposable
    {
        readonly PartitionedRateLimiter<string> _newAccounts;
        readonly PartitionedRateLimiter<string> _statistics;

        public BackendLimiters(BackendLimits limits)
        {
            _newAccounts = limits.LimitsAccounts
                ? PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => limits.AccountsBucket()))
                : null;
            _statistics = limits.LimitsStatistics
                ? PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => limits.StatisticsBucket()))
                : null;
        }

        /// <summary>A new account of this kind ("backend", "cloud") from this address may be made now.</summary>
        public bool MayCreateAccount(string kind, IPAddress from) => Take(_newAccounts, kind + "|" + BackendLimits.AddressKey(from));

        /// <summary>This account may post the statistics of one more game now, from whichever session or address.</summary>
        public bool MayPostBackendStatistics(string playerId) => Take(_statistics, "backend|" + playerId);

        /// <summary>This cloud record may take the statistics of one more game now.</summary>
        public bool MayPostCloudStatistics(string cloudId) => Take(_statistics, "cloud|" + cloudId);

        static bool Take(PartitionedRateLimiter<string> limiter, string key)
        {
            if (limiter == null) return true;
            using var lease = limiter.AttemptAcquire(key);
            return lease.IsAcquired;
        }

        public void Dispose()
        {
            _newAccounts?.Dispose();
            _statistics?.Dispose();
        }
    }
}
