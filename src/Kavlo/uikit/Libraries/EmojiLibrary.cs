/*
 * Holds the emoji sprites and finds them by name; Load delivers the library through a callback,
 * while Instance asks Resources for it directly.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.UIKit.Model;

namespace Vesk.UIKit
{
    /// <summary>The chat emoji pictures, each named by its emoji name.</summary>
    public sealed class EmojiLibrary
    {
        public const string LibResName = "VeskEmojiLibrary";
        public string Name;
        public Sprite[] Emoji = Array.Empty<Sprite>();

        public static IEnumerator Load(Action<EmojiLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static EmojiLibrary Instance => Resources.Load<EmojiLibrary>(LibResName);

        /// <summary>
        /// A separate list, empty when the array is null.
        /// </summary>
        public List<Sprite> GetEmoji() => new List<Sprite>(Emoji ?? Array.Empty<Sprite>());

        public Sprite FindByName(string resName)
        {
            if (string.IsNullOrEmpty(resName) || Emoji == null) return null;
            // Exact, case-sensitive match; empty slots are skipped and the first match wins.
            foreach (var s in Emoji) if (s != null && s.Name == resName) return s;
            return null;
        }
    }
}
