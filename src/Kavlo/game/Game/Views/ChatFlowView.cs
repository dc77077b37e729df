/*
 * Shows chat messages as bubbles cloned from a left or a right template. Each bubble runs in its
 * own task, which waits for the bubble's timed showing, so several can be on screen together.
 * Clear ends them all at once, while DestroyMessageTask fades out a single one.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Chat bubbles: each quick message shows for a while, then leaves.</summary>
    public class ChatFlowView : Component
    {
        public ChatFlowMessageView LeftMessageRef;
        public ChatFlowMessageView RightMessageRef;
        public Node MessagesContainer;
        public float MessagesDuration = 2.5f;
        [NonSerialized] public ChatFlowMessageView ActiveMessage;
        [NonSerialized] public TaskHandle ShowActiveMessageTask;

        public void ShowMessage(bool left, string message)
        {
            // Without a live template for the chosen side the message is dropped.
            var template = left ? LeftMessageRef : RightMessageRef;
            if (!template.Alive()) return;
            var node = EngineObject.Instantiate(template.Node, MessagesContainer, false);
            var bubble = node.GetComponent<ChatFlowMessageView>();
            bubble.SetMessage(message);
            ShowActiveMessageTask = StartTask(ShowTask(bubble));
        }

        IEnumerator ShowTask(ChatFlowMessageView bubble)
        {
            ActiveMessage = bubble;
            yield return bubble.ShowFor(MessagesDuration);
            ActiveMessage = null;
        }

        public void Clear()
        {
            // Tasks stop before the bubbles go, so none resumes on a destroyed one.
            StopAllTasks();
            ActiveMessage = null;
            if (!MessagesContainer.Alive()) return;
            // Counts down, so the indexes still to visit hold even if a child leaves the container
            // at once.
            for (int i = MessagesContainer.ChildCount - 1; i >= 0; i--) Destroy(MessagesContainer.GetChild(i));
        }

        public void DestroyMessageTask(ChatFlowMessageView bubble) => StartTask(FadeAndDestroy(bubble));

        IEnumerator FadeAndDestroy(ChatFlowMessageView bubble)
        {
            if (!bubble.Alive()) yield break;
            // Enter and exit are stopped so that they do not play against the fade.
            if (bubble.EnterAnimation.Alive()) bubble.EnterAnimation.Stop();
            if (bubble.ExitAnimation.Alive()) bubble.ExitAnimation.Stop();
            if (bubble.FadeOutAnimation.Alive()) yield return bubble.FadeOutAnimation.PlayStepByStep();
            // The bubble may have been destroyed during the fade, hence the second check.
            if (bubble.Alive()) Destroy(bubble.Node);
        }
    }
}
