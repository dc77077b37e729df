using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    public class EmojiViewFaultTests : HostedTest
    {
        // A view whose picture was never wired (or is gone) clears and sets without failing.
        [Theory]
        [InlineData("")]
        [InlineData(null)]
        [InlineData("no-such-emoji")]
        public void AnEmojiViewWithoutItsPictureTakesAnyEmoji(string emoji)
        {
            var view = new Node("emoji").AddComponent<EmojiView>();
            view.Emoji = "smile";
            view.SetEmoji(emoji);
            Assert.Equal(string.IsNullOrEmpty(emoji) ? null : "smile", view.Emoji);
        }
    }
}
