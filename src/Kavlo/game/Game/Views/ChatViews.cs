/*
 * Holds the chat's screen parts: the open button, the panel with its emoji and message pages, and
 * the flow of bubbles. The panel reports a choice only as an index through its listeners and does
 * not call the flow, so the owner links the two by calling ShowMessage. The button and the panel
 * read their starting visibility from the scene on awake and then change it through SetVisible.
 * Each bubble lives in a task of its own, from its clone's activation to its destruction. Colours
 * arrive through the style callback, and a missing style section leaves them unchanged.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The button that opens the chat panel.</summary>
    public class ChatPannelButton : EnvironmentView
    {
        public Image Background;
        public Image Icon;
        public Button SelfButton;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public bool IsVisisble;

        /// <summary>
        /// Needs SelfButton to be assigned; there is no fallback.
        /// </summary>
        public UIEvent OnClick => SelfButton.OnClick;

        /// <summary>
        /// Hidden can mean an inactive node or, with the node active, an inactive animation target,
        /// so both are tested. With no target set, the node alone counts.
        /// </summary>
        protected override void OnAwake() => IsVisisble = Node.ActiveSelf && (!EnterAnimationTarget.Alive() || EnterAnimationTarget.ActiveSelf);

        /// <summary>The object the animations show and hide (the content under the button's node).</summary>
        public Node EnterAnimationTarget;

        /// <summary>
        /// Asking for the present state does nothing, so repeated calls do not replay the
        /// animation.
        /// </summary>
        public void SetVisible(bool visible)
        {
            if (IsVisisble == visible) return;
            IsVisisble = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var c = style?.ChatButton;
            if (c == null) return;
            if (Background.Alive()) Background.Color = c.BackgroundColor;
            if (Icon.Alive()) Icon.Color = c.IconColor;
        }
    }

    /// <summary>The chat panel: a page of emoji and a page of quick messages.</summary>
    public class ChatPannelView : EnvironmentView
    {
        public Image Background;
        public Image Shadow;
        public Node ContainerEmoji;
        public Node ContainerMessages;
        public TouchView Dim;
        public Button BtnClose;
        public ChatPannelButton BtnOpen;
        public Button BtnEmoji;
        public Button BtnMessages;
        public Node Content;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public EmojiView EmojiViewRef;
        public MessagePreviewView MessagePreviewViewRef;

        public bool IsVisible { get; private set; }
        [NonSerialized] public Action<int> OnEmojiClickListener;
        /// <summary>
        /// Receives the position of the clicked text in the list given to SetMessages.
        /// </summary>
        [NonSerialized] public Action<int> OnMessagesClickListener;
        [NonSerialized] public List<EmojiView> Emojis;
        [NonSerialized] public List<MessagePreviewView> Messages;

        public bool IsEmojiVisible => ContainerEmoji.Alive() && ContainerEmoji.ActiveSelf;
        public bool IsMessagesVisible => ContainerMessages.Alive() && ContainerMessages.ActiveSelf;

        protected override void OnAwake()
        {
            SetFooterState();
            // Content, not the panel's own node, decides whether the panel starts out visible.
            IsVisible = Content.Alive() && Content.ActiveSelf;
            if (BtnEmoji.Alive()) BtnEmoji.OnClick.AddListener(() => OpenPage(ContainerEmoji, ContainerMessages));
            if (BtnMessages.Alive()) BtnMessages.OnClick.AddListener(() => OpenPage(ContainerMessages, ContainerEmoji));
        }

        /// <summary>
        /// Either container may be absent; the tabs are then painted from what is really active, so
        /// a missing page never lights its tab.
        /// </summary>
        void OpenPage(Node open, Node close)
        {
            if (open.Alive()) open.SetActive(true);
            if (close.Alive()) close.SetActive(false);
            SetFooterState();
        }

        void SetFooterState()
        {
            Tab(BtnEmoji, IsEmojiVisible);
            Tab(BtnMessages, IsMessagesVisible);
        }

        static void Tab(Button b, bool active)
        {
            if (!b.Alive()) return;
            // A button without a target graphic is tinted through the Graphic on its own node.
            var g = b.TargetGraphic ?? b.GetComponent<Graphic>();
            if (g.Alive()) g.Color = Color.White.WithAlpha(active ? 1f : 0.8f);
        }

        /// <summary>
        /// Sets the flag before the animation plays, so an opposite request made during it is not
        /// mistaken for a repeat.
        /// </summary>
        public void SetVisible(bool visible)
        {
            if (IsVisible == visible) return;
            IsVisible = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }

        public void SetEmoji(List<string> emojis)
        {
            // Only the first usable list is taken. Clones are added and not replaced, so a second
            // pass would show each emoji twice.
            if (Emojis != null || emojis == null || !EmojiViewRef.Alive()) return;
            Emojis = new List<EmojiView>();
            foreach (var name in emojis)
            {
                var node = EngineObject.Instantiate(EmojiViewRef.Node, ContainerEmoji, false);
                node.SetActive(true);
                var view = node.GetComponent<EmojiView>();
                Emojis.Add(view);
                view.SetEmoji(name);
                view.OnClickListener = v =>
                {
                    // Finds the clicked view's place in Emojis: with three emoji, a click on the
                    // last one reports 2.
                    int i = Emojis.IndexOf(v);
                    if (i >= 0) OnEmojiClickListener?.Invoke(i);
                };
            }
        }

        /// <summary>
        /// Mirrors SetEmoji for the texts; the guard on Messages is separate, so filling one page
        /// does not block the other.
        /// </summary>
        public void SetMessages(List<string> messages)
        {
            if (Messages != null || messages == null || !MessagePreviewViewRef.Alive()) return;
            Messages = new List<MessagePreviewView>();
            foreach (var text in messages)
            {
                var node = EngineObject.Instantiate(MessagePreviewViewRef.Node, ContainerMessages, false);
                node.SetActive(true);
                var view = node.GetComponent<MessagePreviewView>();
                Messages.Add(view);
                view.SetMessage(text);
                view.OnClickListener = v =>
                {
                    int i = Messages.IndexOf(v);
                    if (i >= 0) OnMessagesClickListener?.Invoke(i);
                };
            }
        }

        /// <summary>
        /// Goes through the button's event so that handlers attached to it also run when code asks
        /// to close. It hides nothing by itself.
        /// </summary>
        public void RequestCloseAction()
        {
            if (BtnClose.Alive()) BtnClose.OnClick.Invoke();
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.ChatPannel != null && Background.Alive()) Background.Color = style.ChatPannel.BackgroudColor;
        }
    }

    /// <summary>Chat bubbles: each quick message shows for a while, then leaves.</summary>
    public class ChatFlowView : Component
    {
        public ChatFlowMessageView LeftMessageRef;
        public ChatFlowMessageView RightMessageRef;
        public Node MessagesContainer;
        public float MessagesDuration = 2.5f;
        [NonSerialized] public ChatFlowMessageView ActiveMessage;
        [NonSerialized] public TaskHandle ShowActiveMessageTask;

        /// <summary>
        /// Clones the template for the chosen side and starts its task. ShowActiveMessageTask keeps
        /// only the newest handle; tasks of earlier bubbles run on.
        /// </summary>
        public void ShowMessage(bool left, string message)
        {
            var template = left ? LeftMessageRef : RightMessageRef;
            if (!template.Alive()) return;
            var node = EngineObject.Instantiate(template.Node, MessagesContainer, false);
            var bubble = node.GetComponent<ChatFlowMessageView>();
            bubble.SetMessage(message);
            ShowActiveMessageTask = StartTask(ShowTask(bubble));
        }

        /// <summary>
        /// Runs a bubble's life in order: activate, enter, wait, exit, destroy. The wait starts
        /// after the enter animation, so with 2.5 seconds set the bubble stays for that time plus
        /// both animations; a missing animation is just skipped.
        /// </summary>
        IEnumerator ShowTask(ChatFlowMessageView bubble)
        {
            ActiveMessage = bubble;
            // Activates the clone first, since the template it copies may be inactive.
            bubble.Node.SetActive(true);
            if (bubble.EnterAnimation.Alive()) yield return bubble.EnterAnimation.PlayStepByStep();
            yield return new WaitSeconds(MessagesDuration);
            if (bubble.ExitAnimation.Alive()) yield return bubble.ExitAnimation.PlayStepByStep();
            // DestroyMessageTask may have removed the bubble during the waits, so it is checked
            // again.
            if (bubble.Alive()) Destroy(bubble.Node);
            ActiveMessage = null;
        }

        /// <summary>
        /// Stops the show and fade tasks before destroying the bubbles they work on; the tasks are
        /// stopped even when there is no container.
        /// </summary>
        public void Clear()
        {
            StopAllTasks();
            ActiveMessage = null;
            if (!MessagesContainer.Alive()) return;
            // Goes from the last child to the first, so removal cannot shift a child that is still
            // to be visited.
            for (int i = MessagesContainer.ChildCount - 1; i >= 0; i--) Destroy(MessagesContainer.GetChild(i));
        }

        /// <summary>
        /// Starts the early removal and returns at once; the bubble goes when its fade has ended.
        /// </summary>
        public void DestroyMessageTask(ChatFlowMessageView bubble) => StartTask(FadeAndDestroy(bubble));

        IEnumerator FadeAndDestroy(ChatFlowMessageView bubble)
        {
            if (!bubble.Alive()) yield break;
            // Halts both animations so that the fade alone drives the bubble's look.
            if (bubble.EnterAnimation.Alive()) bubble.EnterAnimation.Stop();
            if (bubble.ExitAnimation.Alive()) bubble.ExitAnimation.Stop();
            if (bubble.FadeOutAnimation.Alive()) yield return bubble.FadeOutAnimation.PlayStepByStep();
            if (bubble.Alive()) Destroy(bubble.Node);
        }
    }

    /// <summary>One chat bubble.</summary>
    public class ChatFlowMessageView : EnvironmentView
    {
        public Image Shadow;
        public Image Background;
        public Text Message;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;
        public AbstractAnimation FadeOutAnimation;

        public void SetMessage(string message)
        {
            if (Message.Alive()) Message.Value = message;
        }

        /// <summary>
        /// Text and background take the style's colours whole, alpha included.
        /// </summary>
        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            var c = style?.ChatMessage;
            if (c == null) return;
            if (Background.Alive()) Background.Color = c.BackgroundColor;
            if (Message.Alive()) Message.Color = c.ContentColor;
        }
    }
}
