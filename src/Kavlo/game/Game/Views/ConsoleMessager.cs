/*
 * Shows toasts by copying MessageViewRef under SpawnPoint, filling in the text and running the
 * toast as a task. CurrentMessages counts the toasts that hold a place: ToastTask raises it, and
 * the callback given to ShowFor lowers it. Nothing is shown until SetEnabled(true) sets IsEnabled.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Short toasts over the game (the turn reminder), a few at a time.</summary>
    public class ConsoleMessager : Component
    {
        public ConsoleMessageView MessageViewRef;
        public Node SpawnPoint;
        public int MaxMessages = 2;
        public int CurrentMessages;
        public bool IsEnabled;

        public bool QueueIsFull => CurrentMessages >= MaxMessages;

        public void SetEnabled(bool enabled) => IsEnabled = enabled;

        public void ShowMessage(string message, float duration)
        {
            // A message that finds no free place is dropped, not kept for later: with MaxMessages
            // at 2, a third one is lost.
            if (QueueIsFull || !IsEnabled || !MessageViewRef.Alive()) return;
            var node = EngineObject.Instantiate(MessageViewRef.Node, SpawnPoint, false);
            node.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var toast = node.GetComponent<ConsoleMessageView>();
            toast.SetMessage(message);
            StartTask(ToastTask(toast, duration));
        }

        IEnumerator ToastTask(ConsoleMessageView toast, float duration)
        {
            CurrentMessages++;
            // The place frees as the toast starts to leave.
            yield return toast.ShowFor(duration, () => CurrentMessages--);
        }
    }
}
