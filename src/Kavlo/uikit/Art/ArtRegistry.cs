using System.Runtime.CompilerServices;
using Kavlo.Runtime;
using Kavlo.UI.Art.Pictures;
using Vesk.UIKit;

namespace Kavlo.UI.Art
{
    /// <summary>
    /// Registers the game's drawn pictures and the widget kit's libraries by resource path. Each
    /// picture is painted on its first load and then kept by the registry.
    /// </summary>
    public static class ArtRegistry
    {
        public const string Avatars = "VeskAvatars/";
        public const string Countries = "VeskCountries/";
        public const string Awards = "VeskAwards/";
        public const string Emoji = "VeskEmoji/";
        public const string Coins = "VeskCoins/";

        static bool _done;
        static readonly object Gate = new object();

        // The registry must be filled before any screen asks for a picture, with no boot step to forget.
        [ModuleInitializer]
        internal static void RegisterOnLoad() => Register();

        /// <summary>Every registered picture path.</summary>
        public static IEnumerable<string> PicturePaths()
        {
            for (int i = 1; i <= AvatarArt.Count; i++) yield return Avatars + AvatarArt.NameOf(i);
            yield return Avatars + AvatarArt.StarName;
            foreach (var c in FlagArt.Codes) yield return Countries + c;
            foreach (var a in AwardArt.Names) yield return Awards + a;
            foreach (var e in EmojiArt.Names) yield return Emoji + e;
            foreach (var c in CoinArt.Names) yield return Coins + c;
        }

        public static void Register()
        {
            lock (Gate)
            {
                if (_done) return;
                _done = true;
            }
            for (int i = 1; i <= AvatarArt.Count; i++) Picture(Avatars, AvatarArt.NameOf(i), n => AvatarArt.Draw(n));
            Picture(Avatars, AvatarArt.StarName, n => AvatarArt.Draw(n));
            foreach (var c in FlagArt.Codes) Picture(Countries, c, n => FlagArt.Draw(n));
            foreach (var a in AwardArt.Names) Picture(Awards, a, n => AwardArt.Draw(n));
            foreach (var e in EmojiArt.Names) Picture(Emoji, e, n => EmojiArt.Draw(n));
            foreach (var c in CoinArt.Names) Picture(Coins, c, n => CoinArt.Draw(n));
            foreach (var n in InterfaceArt.Names())
            {
                var name = n;
                Resources.RegisterAsset(InterfaceArt.Folder + name, () => InterfaceArt.Make(name));
            }

            Resources.RegisterAsset(AvatarsLibrary.LibResName, () => new AvatarsLibrary
            {
                Name = AvatarsLibrary.LibResName,
                Avatars = Enumerable.Range(1, AvatarArt.Count).Select(i => Resources.Load<Sprite>(Avatars + AvatarArt.NameOf(i))).ToArray(),
            });
            Resources.RegisterAsset(EmojiLibrary.LibResName, () => new EmojiLibrary
            {
                Name = EmojiLibrary.LibResName,
                Emoji = EmojiArt.Names.Select(n => Resources.Load<Sprite>(Emoji + n)).ToArray(),
            });
            Resources.RegisterAsset(MessagesLibrary.LibResName, () => new MessagesLibrary
            {
                Name = MessagesLibrary.LibResName,
                Messages = ChatPhrases.All.ToArray(),
            });
        }

        static void Picture(string folder, string name, Func<string, Texture2D> draw)
            => Resources.RegisterAsset(folder + name, () => new Sprite(draw(name), name));
    }
}
