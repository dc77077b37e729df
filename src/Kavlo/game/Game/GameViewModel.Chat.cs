/*
 * Loads the emoji and phrase libraries, publishes their contents as lists for the chat panel, and
 * sends and shows chat messages. The panel passes back a list index, which SendReaction and
 * SendMessage look up in the library and turn into JSON for the room. The same JSON then goes
 * through HandleRemoteMessage, so own and incoming messages share one display path. Until
 * LoadDataTask has fetched a library, sending from it does nothing.
 */
using System.Collections;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.Presentation.Game
{
    // Chat: emoji and quick phrases by index into the two libraries, shown locally at once and sent
    // to the room as reliable events.
    public partial class GameViewModel
    {
        /// <summary>
        /// The code travels with the JSON and decides which type it is read as, so both ends of a
        /// room must use the same values.
        /// </summary>
        public const byte EmojiEventCode = 1;
        public const byte MessageEventCode = 2;

        /// <summary>Publishes the current tip and, once per view model, loads the chat libraries.</summary>
        public void LoadData()
        {
            InvalidateGameAdvice();
            if (Handler.Alive()) Handler.StartTask(LoadDataTask());
        }

        IEnumerator LoadDataTask()
        {
            yield return null;
            // The loading state is the once-only guard: any value but None means a load is running
            // or done, so later calls of LoadData stop here.
            if (DataLoadingSate.LastData != ProcessingState.None) yield break;
            DataLoadingSate.Accept(ProcessingState.InProgress);
            yield return EmojiLibrary.Load(lib => VeskEmojiLibrary = lib);
            yield return MessagesLibrary.Load(lib => VeskMessagesLibrary = lib);
            yield return null;
            var data = new ChatData { Emojis = new List<string>(), Messages = new List<string>() };
            // Entries are added even when null, so that a position in the published list stays the
            // index SendReaction expects; skipping one would shift the picks after it. The phrases
            // below follow the same rule with an empty text.
            if (VeskEmojiLibrary != null)
                foreach (var sprite in VeskEmojiLibrary.GetEmoji()) data.Emojis.Add(sprite?.Name);
            if (VeskMessagesLibrary != null)
                foreach (var m in VeskMessagesLibrary.GetMessages()) data.Messages.Add(m == null ? "" : LocalizationUtils.ToText(m.Message));
            // The lists go out before the state turns to Successed, so whoever waits for that
            // state finds them in place.
            ChatDataState.Accept(data);
            DataLoadingSate.Accept(ProcessingState.Successed);
        }

        /// <summary>
        /// Any state other than True, an unset one included, turns to True, so the first toggle
        /// mutes.
        /// </summary>
        public void ToggleOpponentMuteStatus() =>
            OpponentMuteState.Accept(OpponentMuteState.LastData == BooleanState.True ? BooleanState.False : BooleanState.True);

        public void LogChatPannelOpen() => Services.Analytics.LogChatPannelOpen();
        public void LogPauseMenuOpen() => Services.Analytics.LogPauseMenuOpen();

        public void SendReaction(int index)
        {
            if (VeskEmojiLibrary == null) return;
            var emoji = VeskEmojiLibrary.GetEmoji();
            // A stale or wrong index, or an empty library slot, sends nothing and logs nothing to
            // the analytics.
            if (index < 0 || index >= emoji.Count || emoji[index] == null) return;
            var name = emoji[index].Name;
            var json = PlainJson.Serialize(new EmojiMessage { SenderID = MainPlayerID, Emoji = name });
            Services.Analytics.LogChatPannelSend("emoji", name);
            Services.Room.PostMessage(EmojiEventCode, json);
            // Shown at once from the JSON just sent, without waiting for the room; SenderID is the
            // own ID, so it lands on the main player's side.
            HandleRemoteMessage(true, EmojiEventCode, json);
        }

        public void SendMessage(int index)
        {
            if (VeskMessagesLibrary == null)
            {
                Log.Warning("VeskMessagesLibrary is null");
                return;
            }
            var messages = VeskMessagesLibrary.GetMessages();
            if (index < 0 || index >= messages.Count || messages[index] == null) return;
            // Only the phrase's ID is sent. The receiver looks it up in its own library and turns
            // it into text there, so the two players may read it in different languages.
            var id = messages[index].MessageID;
            var json = PlainJson.Serialize(new ChatMessage { SenderID = MainPlayerID, MessageID = id });
            Services.Analytics.LogChatPannelSend("message", id);
            Services.Room.PostMessage(MessageEventCode, json);
            HandleRemoteMessage(true, MessageEventCode, json);
        }

        /// <summary>Shows an emoji or phrase on the sender's side; unknown codes, bad JSON and unknown phrase ids show nothing.</summary>
        public void HandleRemoteMessage(bool local, byte code, string data)
        {
            if (data == null)
            {
                Log.Warning("handle remote message is null");
                return;
            }
            try
            {
                if (code == EmojiEventCode)
                {
                    var emoji = PlainJson.Deserialize<EmojiMessage>(data);
                    if (emoji == null) return;
                    // The name comes from the other phone: only a picture of our own library is shown.
                    if (VeskEmojiLibrary?.FindByName(emoji.Emoji) == null)
                    {
                        Log.Warning("GameViewModel: emoji dropped: not in the library");
                        return;
                    }
                    if (string.Equals(emoji.SenderID, MainPlayerID, StringComparison.Ordinal)) MainPlayerReactionState.Accept(emoji.Emoji);
                    else OpponentPlayerReactionState.Accept(emoji.Emoji);
                }
                else if (code == MessageEventCode)
                {
                    // The mute applies to phrases from the room; the local flag lets the player's
                    // own phrases through while the opponent is muted.
                    if (!local && OpponentMuteState.LastData == BooleanState.True) return;
                    var message = PlainJson.Deserialize<ChatMessage>(data);
                    var phrase = VeskMessagesLibrary?.FindByID(message?.MessageID);
                    if (phrase == null) return;
                    var text = LocalizationUtils.ToText(phrase.Message);
                    if (string.Equals(message.SenderID, MainPlayerID, StringComparison.Ordinal)) MainPlayerMessageState.Accept(text);
                    else OpponentPlayerMessageState.Accept(text);
                }
            }
            catch (FormatException e)
            {
                // Only a FormatException ends here, and the message is dropped with the chat
                // states as they were; other exceptions go on to the caller.
                Log.Warning("GameViewModel: unreadable room message (" + e.Message + ")");
            }
        }
    }
}
