using System.Buffers;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kavlo.Foundation
{
    /// <summary>
    /// What a display name and an avatar may hold, the same for the backend that stores them and
    /// the game that shows them to other players: no invisible or reordering characters, no
    /// towers of combining marks, and pictures only from our own library or a public web host.
    /// </summary>
    public static class ProfileRules
    {
        /// <summary>Combining marks one character may carry; real scripts need two or three.</summary>
        public const int MaxCombiningRun = 3;

        /// <summary>The picture ids of the game's own avatar library start so.</summary>
        public const string LibraryAvatarPrefix = "vesk_avatar_";
        const int MaxLibraryIdLength = 64;

        // Controls, format characters (bidirectional overrides, zero-width ones, a byte-order mark),
        // lone surrogates, private-use and unassigned code points, line and paragraph separators.
        static bool Refused(UnicodeCategory c) => c is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

        static bool IsMark(UnicodeCategory c) => c is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

        /// <summary>Null when the name may be stored and shown, else why not ("is blank", "holds ...").</summary>
        public static string CheckDisplayName(string name, int maxLength)
        {
            if (string.IsNullOrWhiteSpace(name)) return "is blank";
            if (name.Length > maxLength) return "is longer than " + maxLength;
            int run = 0;
            for (int i = 0; i < name.Length;)
            {
                if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out int used) != OperationStatus.Done) return "is not well-formed text";
                var category = Rune.GetUnicodeCategory(rune);
                if (Refused(category)) return "holds the invisible or control character U+" + rune.Value.ToString("X4", CultureInfo.InvariantCulture);
                run = IsMark(category) ? run + 1 : 0;
                if (run > MaxCombiningRun) return "has more than " + MaxCombiningRun + " combining marks on one character";
                i += used;
            }
            return null;
        }

        public static bool IsDisplayName(string name, int maxLength) => CheckDisplayName(name, maxLength) == null;

        /// <summary>
        /// A name from elsewhere made fit to show: refused characters dropped, combining runs cut,
        /// trimmed and cut to at most <paramref name="maxLength"/> UTF-16 units without splitting a character.
        /// </summary>
        public static string CleanDisplayName(string name, int maxLength)
        {
            if (string.IsNullOrEmpty(name)) return "";
            var sb = new StringBuilder(Math.Min(name.Length, maxLength * 2));
            int run = 0;
            for (int i = 0; i < name.Length;)
            {
                var status = Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out int used);
                i += Math.Max(1, used);
                if (status != OperationStatus.Done) continue;
                var category = Rune.GetUnicodeCategory(rune);
                if (Refused(category)) continue;
                run = IsMark(category) ? run + 1 : 0;
                if (run > MaxCombiningRun) continue;
                sb.Append(rune.ToString());
            }
            var s = sb.ToString().Trim();
            if (s.Length <= maxLength) return s;
            int cut = char.IsHighSurrogate(s[maxLength - 1]) ? maxLength - 1 : maxLength;
            return s.Substring(0, cut).TrimEnd();
        }

        /// <summary>A picture id of the game's own library: the prefix, then lower-case letters, digits or '_'.</summary>
        public static bool IsLibraryAvatar(string value)
        {
            if (value == null || value.Length <= LibraryAvatarPrefix.Length || value.Length > MaxLibraryIdLength) return false;
            if (!value.StartsWith(LibraryAvatarPrefix, StringComparison.Ordinal)) return false;
            for (int i = LibraryAvatarPrefix.Length; i < value.Length; i++)
            {
                char c = value[i];
                if (!(c >= 'a' && c <= 'z') && !(c >= '0' && c <= '9') && c != '_') return false;
            }
            return true;
        }

        /// <summary>An avatar that may be stored and handed to other players: a library id or a public web address.</summary>
        public static bool IsAvatar(string value, int maxLength) =>
            value != null && value.Length <= maxLength && (IsLibraryAvatar(value) || IsPublicWebAddress(value));

        // Names that never lead to a public host.
        static readonly string[] PrivateNameSuffixes = { ".localhost", ".local", ".internal", ".intranet", ".lan", ".home", ".corp", ".home.arpa", ".localdomain" };

        /// <summary>
        /// An absolute http(s) address without credentials whose host is a public one: an address
        /// outside loopback, private, link-local and other special ranges, or a dotted name that is
        /// not a local one. A name may still resolve to a private address: a downloader checks the
        /// address it connects to with <see cref="IsPublicAddress"/>.
        /// </summary>
        public static bool IsPublicWebAddress(string url)
        {
            if (string.IsNullOrEmpty(url) || url.Length > 2048) return false;
            foreach (var c in url) if (c <= ' ' || c == '\u007f' || c == '\\') return false;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
            if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
            switch (uri.HostNameType)
            {
                case UriHostNameType.IPv4:
                case UriHostNameType.IPv6:
                    return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IsPublicAddress(ip);
                case UriHostNameType.Dns:
                    var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
                    if (host.Length == 0 || !host.Contains('.') || host == "localhost") return false;
                    foreach (var suffix in PrivateNameSuffixes) if (host.EndsWith(suffix, StringComparison.Ordinal)) return false;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>An address on the public internet: not loopback, private, shared, link-local, multicast, documentation or reserved.</summary>
        public static bool IsPublicAddress(IPAddress address)
        {
            if (address == null) return false;
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            var b = address.GetAddressBytes();
            if (address.AddressFamily == AddressFamily.InterNetwork)
            {
                return !(b[0] == 0 || b[0] == 10 || b[0] == 127 || b[0] >= 224
                    || (b[0] == 100 && b[1] >= 64 && b[1] <= 127)
                    || (b[0] == 169 && b[1] == 254)
                    || (b[0] == 172 && b[1] >= 16 && b[1] <= 31)
                    || (b[0] == 192 && b[1] == 0 && (b[2] == 0 || b[2] == 2))
                    || (b[0] == 192 && b[1] == 88 && b[2] == 99)
                    || (b[0] == 192 && b[1] == 168)
                    || (b[0] == 198 && (b[1] == 18 || b[1] == 19))
                    || (b[0] == 198 && b[1] == 51 && b[2] == 100)
                    || (b[0] == 203 && b[1] == 0 && b[2] == 113));
            }
            if (address.AddressFamily != AddressFamily.InterNetworkV6) return false;
            // Global unicast only (2000::/3), less the documentation range; 6to4 carries an IPv4 address.
            if ((b[0] & 0xE0) != 0x20) return false;
            if (b[0] == 0x20 && b[1] == 0x01 && b[2] == 0x0d && b[3] == 0xb8) return false;
            if (b[0] == 0x20 && b[1] == 0x02) return IsPublicAddress(new IPAddress(new[] { b[2], b[3], b[4], b[5] }));
            return true;
        }
    }
}
