/*
 * Runs the chat panel: two pages, of which a tab press opens one and closes the other, filled with
 * clones of an emoji and a message template. Clicks on the clones leave as list indexes through
 * the two listeners, so the owner must keep its lists in the order it passed in. SetVisible plays
 * the panel's animations, and closing by code goes through the close button's event.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

using Vesk.UIKit;

namespace Kavlo.UI.View
{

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
        /// <summary>
        /// Receives the position of the clicked emoji in the list given to SetEmoji.
        /// </summary>
        [NonSerialized] public Action<int> OnEmojiClickListener;
        [NonSerialized] public Action<int> OnMessagesClickListener;
        [NonSerialized] public List<EmojiView> Emojis;
        [NonSerialized] public List<MessagePreviewView> Messages;

        public bool IsEmojiVisible => ContainerEmoji.Alive() && ContainerEmoji.ActiveSelf;
        public bool IsMessagesVisible => ContainerMessages.Alive() && ContainerMessages.ActiveSelf;

        protected override void OnAwake()
        {
            // Paints the tabs for whichever page the scene has open, before any press.
            SetFooterState();
            // Starts from the real state of Content, so that the first SetVisible call compares
            // against what is on screen.
            IsVisible = Content.Alive() && Content.ActiveSelf;
            if (BtnEmoji.Alive()) BtnEmoji.OnClick.AddListener(() => OpenPage(ContainerEmoji, ContainerMessages));
            if (BtnMessages.Alive()) BtnMessages.OnClick.AddListener(() => OpenPage(ContainerMessages, ContainerEmoji));
        }

        /// <summary>
        /// The tabs are painted last because they read which container is active; painted earlier
        /// they would show the old page.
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
            // Uses the Graphic on the button's own node when the button names no target.
            var g = b.TargetGraphic ?? b.GetComponent<Graphic>();
            // The open page's tab is opaque white and the other is at 0.8 alpha.
            if (g.Alive()) g.Color = Color.White.WithAlpha(active ? 1f : 0.8f);
        }

        /// <summary>
        /// The flag changes at once, before the animation has ended, so IsVisible tells the
        /// requested state.
        /// </summary>
        public void SetVisible(bool visible)
        {
            if (IsVisible == visible) return;
            IsVisible = visible;
            TwoLook.Switch(visible, EnterAnimation, ExitAnimation);
        }

        public void SetEmoji(List<string> emojis)
        {
            // The list is built once: after a first successful call, even with an empty list,
            // later lists are ignored. A call with a null list or no template leaves Emojis null,
            // so a later one can still fill the page.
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
                    // The index is looked up at click time from the view itself; a view no longer
                    // in the list gives -1 and is ignored.
                    int i = Emojis.IndexOf(v);
                    if (i >= 0) OnEmojiClickListener?.Invoke(i);
                };
            }
        }

        /// <summary>
        /// Works as SetEmoji does, with its own template, container and list, so the two pages can
        /// be filled in either order.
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
        /// Fires the close button's event, so closing by code runs the same handlers as a press.
        /// IsVisible is not changed here, and without a live button nothing happens.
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
}
