using System.Collections.Concurrent;
using Kavlo.Runtime;
using Kavlo.UI.Art.Pictures;
using Vesk.UIKit;

namespace Kavlo.UI.Art
{
    /// <summary>
    /// Registers the game's drawn pictures and the widget kit's libraries by resource path. Each
    /// picture is painted once and then kept: ahead of time on a worker thread once
    /// <see cref="PaintAhead"/> runs (so no frame waits for a picture), else on its first load.
    /// </summary>
    public static class ArtRegistry
    {
        public const string Avatars = "VeskAvatars/";
        public const string Countries = "VeskCountries/";
        public const string Awards = "VeskAwards/";
        public const string Emoji = "VeskEmoji/";
        public const string Coins = "VeskCoins/";

        static readonly object Gate = new object();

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
            // Once: the registry itself tells (registering again would drop the libraries made since).
            lock (Gate)
            {
                if (Resources.Exists(MessagesLibrary.LibResName)) return;
                RegisterPictures();
            }
        }

        static void RegisterPictures()
        {
            for (int i = 1; i <= AvatarArt.Count; i++) Picture(Avatars, AvatarArt.NameOf(i), n => AvatarArt.Draw(n));
            Picture(Avatars, AvatarArt.StarName, n => AvatarArt.Draw(n));
            foreach (var c in FlagArt.Codes) Picture(Countries, c, n => FlagArt.Draw(n));
            foreach (var a in AwardArt.Names) Picture(Awards, a, n => AwardArt.Draw(n));
            foreach (var e in EmojiArt.Names) Picture(Emoji, e, n => EmojiArt.Draw(n));
            foreach (var c in CoinArt.Names) Picture(Coins, c, n => CoinArt.Draw(n));
            foreach (var n in InterfaceArt.Names())
            {
                var name = n;
                var slot = Slot(InterfaceArt.Folder + name, () => InterfaceArt.Make(name));
                Resources.RegisterAsset(InterfaceArt.Folder + name, () => slot.Value);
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

        /// <summary>
        /// Registers a picture of another part of the game (a screen's own art) at path: painted once,
        /// ahead on the worker right after the interface pieces, else on its first load.
        /// </summary>
        public static void PaintedAhead(string path, Func<Sprite> paint)
        {
            lock (SlotOrder) Early.Add(path);
            var slot = Slot(path, paint);
            Resources.RegisterAsset(path, () => slot.Value);
        }

        static readonly HashSet<string> Early = new HashSet<string>(StringComparer.Ordinal);

        /// <summary>
        /// Paints a screen's own pictures that are no resources (icons, die faces kept by their screen)
        /// on the worker right after the interface pieces, in the order registered; once per painting.
        /// Registered before <see cref="PaintAhead"/> starts the worker (later ones are left to their screen).
        /// </summary>
        public static void PaintedAhead(Action paint)
        {
            lock (SlotOrder) if (!Screens.Contains(paint)) Screens.Add(paint);
        }

        static readonly List<Action> Screens = new List<Action>();

        static void Picture(string folder, string name, Func<string, Texture2D> draw)
        {
            var slot = Slot(folder + name, () => new Sprite(draw(name), name));
            Resources.RegisterAsset(folder + name, () => slot.Value);
        }

        // One slot per picture, painted by whoever asks first (the worker or a screen); the other waits
        // for that one painting instead of painting again.
        static readonly ConcurrentDictionary<string, Lazy<Sprite>> Slots = new ConcurrentDictionary<string, Lazy<Sprite>>();
        static readonly List<string> SlotOrder = new List<string>();
        static readonly Lazy<Thread> Painter = new Lazy<Thread>(() => WorkerPriority.StartAhead("art painter", PaintAll));

        static Lazy<Sprite> Slot(string path, Func<Sprite> paint)
        {
            var slot = new Lazy<Sprite>(paint, LazyThreadSafetyMode.ExecutionAndPublication);
            if (Slots.TryAdd(path, slot)) lock (SlotOrder) SlotOrder.Add(path);
            return Slots[path];
        }

        /// <summary>Pictures already painted (by the worker or on first load).</summary>
        public static int PaintedCount => Slots.Values.Count(s => s.IsValueCreated);
        public static int PictureCount => Slots.Count;

        /// <summary>Whether the picture registered at path has been painted (ahead or on a load).</summary>
        public static bool IsPainted(string path) => Slots.TryGetValue(path, out var slot) && slot.IsValueCreated;

        /// <summary>
        /// Paints every picture not painted yet on one worker thread, the interface pieces (panels,
        /// buttons, backgrounds) first, then the screens' own (<see cref="PaintedAhead"/>); once per
        /// process. Returns at once.
        /// </summary>
        public static void PaintAhead()
        {
            Register();
            _ = Painter.Value;
        }

        static void PaintAll()
        {
            string[] order;
            Action[] screens;
            lock (SlotOrder)
            {
                order = SlotOrder.OrderBy(p => p.StartsWith(InterfaceArt.Folder, StringComparison.Ordinal) ? 0 : Early.Contains(p) ? 1 : 2).ToArray();
                screens = Screens.ToArray();
            }
            // The interface pieces, then the screens' own pictures, then the other registered ones.
            int interfacePieces = order.TakeWhile(p => p.StartsWith(InterfaceArt.Folder, StringComparison.Ordinal)).Count();
            var work = order.Take(interfacePieces).Select(PaintSlot)
                .Concat(screens.Select(paint => (what: "a screen's pictures", paint)))
                .Concat(order.Skip(interfacePieces).Select(PaintSlot));
            foreach (var (what, paint) in work)
            {
                try { paint(); }
                catch (Exception e) { Log.Warning("Art: painting " + what + " ahead failed: " + e.Message); }
            }
        }

        static (string what, Action paint) PaintSlot(string path) => (path, () => _ = Slots[path].Value);
    }
}
