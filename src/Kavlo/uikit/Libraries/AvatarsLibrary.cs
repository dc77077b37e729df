/*
 * Holds the avatar sprites and finds one by name, remembering where it was found. Load delivers
 * the library through a callback from a coroutine, while Instance asks Resources for it directly.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.UIKit.Model;

namespace Vesk.UIKit
{
    /// <summary>The avatars a player can pick, named "vesk_avatar_" + number.</summary>
    public sealed class AvatarsLibrary
    {
        public const string LibResName = "VeskAvatarsLibrary";
        public string Name;
        public Sprite[] Avatars = Array.Empty<Sprite>();

        // Shared by every instance, as the avatar names are global.
        static readonly Dictionary<string, int> Index = new Dictionary<string, int>(StringComparer.Ordinal);
        /// <summary>
        /// Guards the shared index, since a lookup may also write to it.
        /// </summary>
        static readonly object Gate = new object();

        public static IEnumerator Load(Action<AvatarsLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static AvatarsLibrary Instance => Resources.Load<AvatarsLibrary>(LibResName);

        /// <summary>
        /// A new list, so callers can reorder or trim it without touching the array.
        /// </summary>
        public List<Sprite> GetAvatars() => new List<Sprite>(Avatars ?? Array.Empty<Sprite>());

        public Sprite FindByName(string resName)
        {
            if (string.IsNullOrEmpty(resName) || Avatars == null) return null;
            lock (Gate)
            {
                // The range check stops a position recorded for a longer array from overrunning
                // this one.
                if (Index.TryGetValue(resName, out var i) && i < Avatars.Length) return Avatars[i];
                for (i = 0; i < Avatars.Length; i++)
                {
                    if (Avatars[i] != null && Avatars[i].Name == resName)
                    {
                        // Only hits are recorded; an unknown name scans the whole array each time.
                        Index[resName] = i;
                        return Avatars[i];
                    }
                }
            }
            return null;
        }
    }
}
