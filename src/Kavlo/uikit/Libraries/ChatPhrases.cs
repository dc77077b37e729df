/*
 * Defines the quick-chat phrases as a fixed table that pairs a plain string id with the text id to
 * display. MessagesLibrary.FindByID looks phrases up by that string, so the display text can
 * change without affecting the id.
 */
using Vesk.UIKit.Model;

namespace Vesk.UIKit.Model
{
    /// <summary>One quick-chat phrase: the id that travels to the other player and the text id shown.</summary>
    [Serializable]
    public sealed class MultiLanguageMessage
    {
        public string MessageID;
        public StringID Message;

        /// <summary>
        /// Leaves MessageID null until it is filled in, for creating an object first and setting
        /// its fields later.
        /// </summary>
        public MultiLanguageMessage() { }
        public MultiLanguageMessage(string id, StringID message) { MessageID = id; Message = message; }
    }
}

namespace Vesk.UIKit
{
    /// <summary>The content of the messages library, in the order the chat panel lists them.</summary>
    public static class ChatPhrases
    {
        /// <summary>
        /// Ids should stay unique and keep their exact spelling: the lookup is case-sensitive and
        /// returns the first match, so a second "hello" would never be found by id.
        /// </summary>
        public static readonly IReadOnlyList<MultiLanguageMessage> All = new[]
        {
            new MultiLanguageMessage("hello", StringID.ChatHello),
            new MultiLanguageMessage("good_luck", StringID.ChatGoodLuck),
            new MultiLanguageMessage("nice_move", StringID.ChatNiceMove),
            new MultiLanguageMessage("wow", StringID.ChatWow),
            new MultiLanguageMessage("oops", StringID.ChatOops),
            new MultiLanguageMessage("thanks", StringID.ChatThanks),
            new MultiLanguageMessage("yes", StringID.ChatYes),
            new MultiLanguageMessage("surprise", StringID.ChatSurprise),
            new MultiLanguageMessage("sorry", StringID.ChatSorry),
            new MultiLanguageMessage("damn", StringID.ChatDamn),
            new MultiLanguageMessage("still_here", StringID.ChatStillHere),
            new MultiLanguageMessage("hard_game", StringID.ChatHardGame),
            new MultiLanguageMessage("good_game", StringID.ChatGoodGame),
            new MultiLanguageMessage("bye", StringID.ChatBye),
        };
    }
}
