/*
 * Holds the quick-chat phrases and finds one by its id; Load delivers the library through a
 * callback, while Instance asks Resources for it directly.
 */
using System.Collections;
using Kavlo.Runtime;
using Vesk.UIKit.Model;

namespace Vesk.UIKit
{
    /// <summary>The quick-chat phrases.</summary>
    public sealed class MessagesLibrary
    {
        public const string LibResName = "VeskMessagesLibrary";
        public string Name;
        public MultiLanguageMessage[] Messages = Array.Empty<MultiLanguageMessage>();

        public static IEnumerator Load(Action<MessagesLibrary> callback) => LibraryLoad.Run(LibResName, callback);
        public static MessagesLibrary Instance => Resources.Load<MessagesLibrary>(LibResName);

        /// <summary>
        /// The list is new but shares its phrase objects with the array, so editing one changes the
        /// library.
        /// </summary>
        public List<MultiLanguageMessage> GetMessages() => new List<MultiLanguageMessage>(Messages ?? Array.Empty<MultiLanguageMessage>());

        public MultiLanguageMessage FindByID(string id)
        {
            if (string.IsNullOrEmpty(id) || Messages == null) return null;
            // Returns the first exact match and skips null entries.
            foreach (var m in Messages) if (m != null && string.Equals(m.MessageID, id, StringComparison.Ordinal)) return m;
            return null;
        }
    }
}
