/*
 * Fills a chat bubble with its text and colours it from the style's chat-message section;
 * ChatFlowView clones it from a template and runs its timed showing.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View
{
    /// <summary>One chat bubble.</summary>
    public class ChatFlowMessageView : TimedMessageView
    {
        public Text Message;
        /// <summary>
        /// Played by ChatFlowView when a bubble is removed through DestroyMessageTask.
        /// </summary>
        public AbstractAnimation FadeOutAnimation;

        public override void SetMessage(string message)
        {
            if (Message.Alive()) Message.Value = message;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var c = style?.ChatMessage;
            if (c == null) return;
            if (Background.Alive()) Background.Color = c.BackgroundColor;
            if (Message.Alive()) Message.Color = c.ContentColor;
        }
    }
}
