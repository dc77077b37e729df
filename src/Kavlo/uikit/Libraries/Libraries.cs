/*
 * Holds the avatar, emoji and phrase libraries together with the coroutine that loads them. Each
 * library's Load passes its resource name to LibraryLoad.Run, which waits for the asset and then
 * calls back; Instance asks Resources directly instead. The lookups return null for an empty name,
 * a null array or no match, so callers must check the result. Only the avatar lookup keeps an
 * index, which is static and guarded by a lock.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.UIKit.Model;

namespace Vesk.UIKit
{
    /// <summary>Loads a library asset on a later frame and hands it over (null when absent or of another type).</summary>
    internal static class LibraryLoad
    {
        public static IEnumerator Run<T>(string name, Action<T> callback) where T : class
        {
            T loaded = null;
            // The lambda stores the asset in the local, which the code after the yield reads once
            // the coroutine resumes.
            yield return Resources.LoadAsync<T>(name, a => loaded = a);
            // Covers the callback alone, as C# forbids a yield return inside a try with a catch. A
            // failing callback is logged and doesn't break the coroutine's runner.
            try { callback?.Invoke(loaded); }
            catch (Exception e) { Log.Error(name + ": load callback failed: " + e); }
        }
    }

    /// <summary>The avatars a player can pick, named "vesk_avatar_" + number.</summary>
    public sealed class AvatarsLibrary
    {
        public const string LibResName = "VeskAvatarsLibrary";
        public string Name;
        public Sprite[] Avatars = Array.Empty<Sprite>();

        // Shared by every instance, as the avatar names are global.
        static Dictionary<string, int> _index;
        static readonly object Gate = new object();

        public static IEnumerator Load(Action<AvatarsLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static AvatarsLibrary Instance => Resources.Load<AvatarsLibrary>(LibResName);

        /// <summary>
        /// Copies the array, so changes to the list stay with the caller.
        /// </summary>
        public List<Sprite> GetAvatars() => new List<Sprite>(Avatars ?? Array.Empty<Sprite>());

        public Sprite FindByName(string resName)
        {
            if (string.IsNullOrEmpty(resName) || Avatars == null) return null;
            lock (Gate)
            {
                // Created on first use, inside the lock so that two threads can't each make one.
                _index ??= new Dictionary<string, int>(StringComparer.Ordinal);
                // A remembered position is used only if it fits this array; otherwise the scan
                // below runs and records a new one.
                if (_index.TryGetValue(resName, out var i) && i < Avatars.Length) return Avatars[i];
                for (i = 0; i < Avatars.Length; i++)
                {
                    if (Avatars[i] != null && Avatars[i].Name == resName)
                    {
                        _index[resName] = i;
                        return Avatars[i];
                    }
                }
            }
            return null;
        }
    }

    /// <summary>The chat emoji pictures, each named by its emoji name.</summary>
    public sealed class EmojiLibrary
    {
        public const string LibResName = "VeskEmojiLibrary";
        public string Name;
        public Sprite[] Emoji = Array.Empty<Sprite>();

        public static IEnumerator Load(Action<EmojiLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static EmojiLibrary Instance => Resources.Load<EmojiLibrary>(LibResName);

        public List<Sprite> GetEmoji() => new List<Sprite>(Emoji ?? Array.Empty<Sprite>());

        public Sprite FindByName(string resName)
        {
            if (string.IsNullOrEmpty(resName) || Emoji == null) return null;
            // A plain scan with exact, case-sensitive comparison; null entries are skipped.
            foreach (var s in Emoji) if (s != null && s.Name == resName) return s;
            return null;
        }
    }

    /// <summary>The quick-chat phrases.</summary>
    public sealed class MessagesLibrary
    {
        public const string LibResName = "VeskMessagesLibrary";
        public string Name;
        public MultiLanguageMessage[] Messages = Array.Empty<MultiLanguageMessage>();

        public static IEnumerator Load(Action<MessagesLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static MessagesLibrary Instance => Resources.Load<MessagesLibrary>(LibResName);

        /// <summary>
        /// Gives an empty list rather than null when there are no messages. The list is new, but
        /// its phrase objects are the library's own.
        /// </summary>
        public List<MultiLanguageMessage> GetMessages() => new List<MultiLanguageMessage>(Messages ?? Array.Empty<MultiLanguageMessage>());

        public MultiLanguageMessage FindByID(string id)
        {
            if (string.IsNullOrEmpty(id) || Messages == null) return null;
            // Ordinal comparison, so "Hello" doesn't match "hello"; with duplicate ids the earlier
            // entry wins.
            foreach (var m in Messages) if (m != null && string.Equals(m.MessageID, id, StringComparison.Ordinal)) return m;
            return null;
        }
    }
}
