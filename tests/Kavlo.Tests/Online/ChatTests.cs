/*
 * Checks chat in an online match: emoji and phrases sent from one side to the other, muting,
 * unknown input and the loading of the chat libraries. Tests either join two sides with Matched or
 * take a single side and feed HandleRemoteMessage directly. Load has to run on a side before it
 * can show phrases from its peer. What was shown is read from the lists that MatchSide fills,
 * split into the side's own and its opponent's messages.
 */
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Vesk.Localizations;
using Vesk.UIKit;

namespace Kavlo.Tests.Online
{
    public class ChatTests : OnlineMatchTest
    {
        /// <summary>
        /// Loading finishes over several frames, so this steps the host until the state reads
        /// Successed and fails if the limit of 50 is reached first.
        /// </summary>
        void Load(MatchSide s)
        {
            s.Vm.LoadData();
            Assert.True(Host.StepUntil(() => s.Vm.DataLoadingSate.GetValue() == ProcessingState.Successed, 50));
        }

        /// <summary>
        /// Sending is by index into the loaded lists, so SendReaction(1) must show Emojis[1] on
        /// both phones. The sender's lists are checked with no step in between, which proves the
        /// local display does not wait for the network; the receiver needs stepping first.
        /// </summary>
        [Fact]
        public void An_emoji_and_a_phrase_reach_the_other_phone_and_show_on_the_senders_side_at_once()
        {
            var (a, b) = Matched();
            Load(a);
            Load(b);
            var chat = a.Vm.ChatDataState.GetValue();
            Assert.Equal(EmojiLibrary.Instance.Emoji.Length, chat.Emojis.Count);
            Assert.Equal(ChatPhrases.All.Count, chat.Messages.Count);

            a.Vm.SendReaction(1);
            a.Vm.SendMessage(0);
            Assert.Equal(new[] { chat.Emojis[1] }, a.MyEmoji);
            Assert.Equal(new[] { chat.Messages[0] }, a.MyPhrases);
            Assert.True(Host.StepUntil(() => b.TheirEmoji.Count > 0 && b.TheirPhrases.Count > 0, 50));
            Assert.Equal(new[] { chat.Emojis[1] }, b.TheirEmoji);
            Assert.Equal(new[] { LocalizationUtils.ToText(ChatPhrases.All[0].Message) }, b.TheirPhrases);
            // A message must land on one list per phone: the receiver does not count it as its
            // own, and the sender gets no echo back as if the opponent had sent it.
            Assert.Empty(b.MyEmoji);
            Assert.Empty(a.TheirEmoji);
        }

        /// <summary>
        /// Mute filters only incoming phrases on the phone that set it. The muted side's emoji
        /// still arrive, and the muting side's own phrase is shown locally and still reaches the
        /// other phone.
        /// </summary>
        [Fact]
        public void A_muted_opponent_shows_its_emoji_but_not_its_phrases_and_own_phrases_still_show()
        {
            var (a, b) = Matched();
            Load(a);
            Load(b);
            Assert.Equal(BooleanState.None, b.Vm.OpponentMuteState.GetValue());
            b.Vm.ToggleOpponentMuteStatus();
            Assert.Equal(BooleanState.True, b.Vm.OpponentMuteState.GetValue());
            a.Vm.SendReaction(0);
            a.Vm.SendMessage(2);
            b.Vm.SendMessage(3);
            // Waiting for a fixed number of frames is needed because an absent phrase gives no
            // event to wait for. The emoji and the phrase in the other direction do arrive in this
            // time, so the empty list means filtering, not delay.
            Host.Frames(10);
            Assert.Single(b.TheirEmoji);
            Assert.Empty(b.TheirPhrases);
            Assert.Single(b.MyPhrases);
            Assert.Single(a.TheirPhrases);
            b.Vm.ToggleOpponentMuteStatus();
            Assert.Equal(BooleanState.False, b.Vm.OpponentMuteState.GetValue());
            a.Vm.SendMessage(2);
            // A count of exactly 1 shows that the phrase sent while muted was dropped, not queued
            // for the time after unmuting.
            Assert.True(Host.StepUntil(() => b.TheirPhrases.Count == 1, 20));
        }

        /// <summary>
        /// Code 1 carries an emoji and code 2 a phrase. The cases cover unknown names, text shaped
        /// like a path, cut-off JSON, an array instead of an object, an unknown code and null. None
        /// may throw, since an exception would fail the test before the valid emoji at the end is
        /// tried.
        /// </summary>
        [Theory]
        [InlineData(1, "{\"SenderID\":\"x\",\"Emoji\":\"../../../etc/passwd\"}")]
        [InlineData(1, "{\"SenderID\":\"x\",\"Emoji\":\"not-ours\"}")]
        [InlineData(2, "{\"SenderID\":\"x\",\"MessageID\":\"no-such-phrase\"}")]
        [InlineData(2, "{\"SenderID\":")]
        [InlineData(1, "[1,2,3]")]
        [InlineData(7, "{\"SenderID\":\"x\",\"Emoji\":\"smile\"}")]
        [InlineData(2, null)]
        public void What_this_phone_does_not_know_shows_nothing(int code, string json)
        {
            var side = NewSide("solo", 1);
            Load(side);
            side.Vm.HandleRemoteMessage(false, (byte)code, json);
            Assert.Empty(side.TheirEmoji);
            Assert.Empty(side.TheirPhrases);
            // A known one from the same peer does show.
            side.Vm.HandleRemoteMessage(false, 1, "{\"SenderID\":\"x\",\"Emoji\":\"" + EmojiLibrary.Instance.Emoji[0].Name + "\"}");
            Assert.Single(side.TheirEmoji);
        }

        /// <summary>
        /// None and False both occur as the state before any toggle: a bot game sets False, while a
        /// found match sets None. The first toggle from None must give True, and the next one
        /// False.
        /// </summary>
        [Fact]
        public void Mute_is_false_after_a_bot_game_none_after_a_search_and_toggles_to_true_then_false()
        {
            var side = NewSide("m", 1);
            side.Vm.CreateBotMatch(Kavlo.Presentation.Model.Game.GameVariant.Classic, false, "");
            Assert.Equal(BooleanState.False, side.Vm.OpponentMuteState.GetValue());
            side.Vm.FindMatch(Kavlo.Presentation.Model.Game.GameVariant.Classic);
            Assert.True(Host.StepUntil(() => side.Found.Count > 0, 2000));
            Assert.Equal(BooleanState.None, side.Vm.OpponentMuteState.GetValue());
            side.Vm.ToggleOpponentMuteStatus();
            Assert.Equal(BooleanState.True, side.Vm.OpponentMuteState.GetValue());
            side.Vm.ToggleOpponentMuteStatus();
            Assert.Equal(BooleanState.False, side.Vm.OpponentMuteState.GetValue());
        }

        /// <summary>
        /// Two calls in a row cover a load already in progress, and the third covers a load already
        /// done. Neither may start again, so the recorded states hold InProgress and Successed once
        /// each.
        /// </summary>
        [Fact]
        public void The_libraries_load_once_for_both_screens_and_a_phrase_before_them_is_dropped()
        {
            var side = NewSide("l", 1);
            // This runs before LoadData, so there is no phrase list to look the ID up in, and the
            // message is dropped without an error.
            side.Vm.HandleRemoteMessage(false, 2, "{\"SenderID\":\"x\",\"MessageID\":\"hello\"}");
            Assert.Empty(side.TheirPhrases);
            var states = new List<ProcessingState>();
            side.Vm.DataLoadingSate.Subscribe(states.Add);
            side.Vm.LoadData();
            side.Vm.LoadData();
            Host.Frames(10);
            side.Vm.LoadData();
            Host.Frames(5);
            Assert.Equal(new[] { ProcessingState.None, ProcessingState.InProgress, ProcessingState.Successed }, states);
        }
    }
}
