using Kavlo.Presentation.Model;
using Kavlo.UI.Art.Pictures;

namespace Kavlo.UI.Game
{
    /// <summary>
    /// Names, emoji, country codes and avatars that came from another player or the backend, made
    /// safe to show: pictures only by names our libraries know (unknown ones are dropped), avatar
    /// addresses only over http(s) to public hosts, names without invisible or control characters
    /// or towers of combining marks, capped in length.
    /// </summary>
    public static class PeerValues
    {
        public const int MaxNameLength = 24;
        public const int MaxUrlLength = 2048;

        static readonly HashSet<string> Countries = new HashSet<string>(FlagArt.Codes, StringComparer.OrdinalIgnoreCase);
        static readonly HashSet<string> Emoji = new HashSet<string>(EmojiArt.Names, StringComparer.Ordinal);

        public static string Country(string code) => code != null && Countries.Contains(code) ? code : null;

        public static string EmojiName(string name) => name != null && Emoji.Contains(name) ? name : null;

        public static string Avatar(string path)
        {
            if (string.IsNullOrEmpty(path) || path.Length > MaxUrlLength) return null;
            if (path.StartsWith("https://", StringComparison.OrdinalIgnoreCase) || path.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                return ProfileRules.IsPublicWebAddress(path) ? path : null;
            for (int i = 1; i <= AvatarArt.Count; i++) if (path == AvatarArt.NameOf(i)) return path;
            return path == AvatarArt.StarName ? path : null;
        }

        public static string Name(string name)
        {
            if (string.IsNullOrEmpty(name)) return "";
            return ProfileRules.CleanDisplayName(name.Replace("<", "").Replace(">", ""), MaxNameLength);
        }

        /// <summary>A copy of a profile with every shown value made safe; null stays null.</summary>
        public static UserProfile Safe(UserProfile p)
        {
            if (p == null) return null;
            return new UserProfile
            {
                ID = p.ID, IsMe = p.IsMe, UserName = Name(p.UserName), AvatarUrl = Avatar(p.AvatarUrl), Country = Country(p.Country),
                Score = p.Score,
            };
        }
    }
}
