/*
 * Tests the avatar, emoji and message libraries: how they load and how they look entries up by
 * name or id. Each loader is a coroutine that reports through a callback, so LoadThroughTask runs
 * it on a hosted component and steps the host until the answer arrives. The constructor registers
 * the art first, because the avatars and emoji are compared with sprites from Resources.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Kavlo.UI.Art;
using Vesk.UIKit;

namespace Kavlo.Tests.Art
{
    public sealed class LibraryTests : HostedTest
    {
        public LibraryTests() { ArtRegistry.Register(); }

        /// <summary>
        /// Starts the load on a fresh component and returns what the callback received. The
        /// separate called flag tells "not answered yet" apart from an answer of null.
        /// </summary>
        T LoadThroughTask<T>(Func<Action<T>, System.Collections.IEnumerator> load) where T : class
        {
            T got = null; bool called = false;
            var host = MakeComponent<Plain>();
            host.StartTask(load(l => { got = l; called = true; }));
            Assert.False(called); // an asynchronous load answers on a later frame
            Assert.True(Host.StepUntil(() => called, 5));
            return got;
        }

        [Fact]
        public void Avatars_library_loads_and_finds_avatars_by_name()
        {
            var lib = LoadThroughTask<AvatarsLibrary>(AvatarsLibrary.Load);
            Assert.Same(AvatarsLibrary.Instance, lib);
            var all = lib.GetAvatars();
            Assert.Equal(Enumerable.Range(1, 12).Select(i => "vesk_avatar_" + i), all.Select(s => s.Name));
            // Clearing the returned list must not empty the library, so GetAvatars has to hand out
            // a copy.
            all.Clear();
            Assert.Equal(12, lib.GetAvatars().Count);
            Assert.Same(Resources.Load<Sprite>("VeskAvatars/vesk_avatar_7"), lib.FindByName("vesk_avatar_7"));
            Assert.Same(lib.FindByName("vesk_avatar_7"), lib.FindByName("vesk_avatar_7"));
            // An empty or unknown name gives null instead of throwing, so callers must check the
            // result.
            Assert.Null(lib.FindByName(""));
            Assert.Null(lib.FindByName("vesk_avatar_99"));
        }

        [Fact]
        public void Emoji_library_holds_the_emoji_pictures()
        {
            var lib = LoadThroughTask<EmojiLibrary>(EmojiLibrary.Load);
            Assert.Equal(12, lib.GetEmoji().Count);
            Assert.Same(Resources.Load<Sprite>("VeskEmoji/wink"), lib.FindByName("wink"));
            Assert.Null(lib.FindByName(null));
            // Lookup is case-sensitive: "wink" is found, "Wink" is not.
            Assert.Null(lib.FindByName("Wink"));
        }

        [Fact]
        public void Messages_library_finds_phrases_by_exact_id()
        {
            var lib = LoadThroughTask<MessagesLibrary>(MessagesLibrary.Load);
            var all = lib.GetMessages();
            // Ids and message values must both be unique, or a lookup by id could return the wrong
            // phrase and two ids could send the same one.
            Assert.Equal(all.Count, all.Select(m => m.MessageID).Distinct().Count());
            Assert.Equal(all.Count, all.Select(m => m.Message).Distinct().Count());
            Assert.All(all, m => Assert.True(Enum.IsDefined(m.Message)));
            Assert.Equal(StringID.ChatGoodLuck, lib.FindByID("good_luck").Message);
            Assert.Null(lib.FindByID("Good_Luck"));
            Assert.Null(lib.FindByID(""));
        }

        [Fact]
        public void A_library_that_is_not_registered_loads_as_none()
        {
            // Starts as a non-null value, so the final null check proves that the callback really
            // passed null.
            bool called = false; object got = "x";
            MakeComponent<Plain>().StartTask(LibraryLoad.Run<AvatarsLibrary>("NoSuchLibrary", o => { got = o; called = true; }));
            Assert.True(Host.StepUntil(() => called, 5));
            Assert.Null(got);
        }
    }
}
