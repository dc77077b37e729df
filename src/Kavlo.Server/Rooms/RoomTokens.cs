using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavlo.Server.Rooms
{
    /// <summary>
    /// Short-lived room tokens: the backend signs "this connection is account X until T" with a key
    /// every server process shares, so any process's gateway checks a token without asking another.
    /// Form: base64url(payload) "." base64url(HMAC-SHA256(key, payload)).
    /// </summary>
    public sealed class RoomTokens
    {
        public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);
        public const int MinKeyBytes = 32;
        const string Purpose = "kavlo-rooms-1";
        // Clocks of two processes may differ a little.
        static readonly TimeSpan Skew = TimeSpan.FromMinutes(1);

        readonly byte[] _key;
        readonly Func<DateTimeOffset> _now;

        /// <summary>True when the key was made by this process (tokens of other processes are refused).</summary>
        public bool OwnKey { get; }

        public RoomTokens(byte[] key, Func<DateTimeOffset> now = null)
        {
            if (key == null || key.Length < MinKeyBytes) throw new ArgumentException("a room token key has at least " + MinKeyBytes + " bytes");
            _key = key;
            _now = now ?? (() => SystemClock.Provider.GetUtcNow());
        }

        RoomTokens(byte[] key, bool own) : this(key) { OwnKey = own; }

        /// <summary>The signer of Rooms:TokenKey (base64), or of a key of this process's own when it is unset.</summary>
        public static RoomTokens FromOptions(RoomsOptions options)
        {
            if (string.IsNullOrWhiteSpace(options.TokenKey)) return new RoomTokens(RandomNumberGenerator.GetBytes(MinKeyBytes), own: true);
            byte[] key;
            try { key = Convert.FromBase64String(options.TokenKey.Trim()); }
            catch (FormatException) { throw new InvalidOperationException("Rooms:TokenKey is not base64"); }
            if (key.Length < MinKeyBytes) throw new InvalidOperationException("Rooms:TokenKey must hold at least " + MinKeyBytes + " bytes");
            return new RoomTokens(key, own: false);
        }

        public string Issue(string account)
        {
            if (string.IsNullOrEmpty(account) || account.Contains('\n')) throw new ArgumentException("not an account id");
            long until = (_now() + Lifetime).ToUnixTimeSeconds();
            var payload = Encoding.UTF8.GetBytes(Purpose + "\n" + account + "\n" + until.ToString(CultureInfo.InvariantCulture));
            return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(_key, payload));
        }

        /// <summary>The account a token was issued to; null when it is malformed, forged or expired.</summary>
        public string Verify(string token)
        {
            if (string.IsNullOrEmpty(token) || token.Length > Kavlo.Rooms.RoomLimits.MaxTokenLength) return null;
            int dot = token.IndexOf('.');
            if (dot <= 0 || dot != token.LastIndexOf('.')) return null;
            byte[] payload, mac;
            try
            {
                payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
                mac = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            }
            catch (FormatException) { return null; }
            if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, payload))) return null;
            var parts = Encoding.UTF8.GetString(payload).Split('\n');
            if (parts.Length != 3 || parts[0] != Purpose || parts[1].Length == 0) return null;
            if (!long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var until)) return null;
            var now = _now();
            var end = DateTimeOffset.FromUnixTimeSeconds(Math.Min(until, DateTimeOffset.MaxValue.ToUnixTimeSeconds()));
            if (end + Skew < now || end > now + Lifetime + Skew) return null;
            return parts[1];
        }
    }
}
