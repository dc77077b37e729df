/*
 * Shows a phrase and, when tapped, calls OnClickListener with the view, so the listener can read
 * the text from Message.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>One quick-chat phrase that can be tapped.</summary>
    public class MessagePreviewView : Component
    {
        public Button SelfButton;
        public Image Background;
        public Text Message;
        public Action<MessagePreviewView> OnClickListener;

        public UIEvent OnClick => SelfButton.OnClick;

        protected override void Awake()
        {
            // Read at tap time, so OnClickListener may be assigned after Awake.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        public void SetMessage(string message) => Message.Value = message;
    }
}
