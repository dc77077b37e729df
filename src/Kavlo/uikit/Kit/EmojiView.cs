/*
 * Loads a chat emoji by path, tints it and its shadow, and reports taps to OnClickListener with
 * the view itself.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>One chat emoji, tappable.</summary>
    public class EmojiView : Component
    {
        public Button SelfButton;
        public Color ShadowColor;
        public Image IVEmoji;
        public Image Shadow;
        public Action<EmojiView> OnClickListener;
        public string Emoji;

        public UIEvent OnClick => SelfButton.OnClick;

        protected override void Awake()
        {
            // The delegate is looked up at tap time, so OnClickListener may be set or replaced
            // after Awake.
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(() => OnClickListener?.Invoke(this));
        }

        public void SetEmoji(string path)
        {
            if (string.IsNullOrEmpty(path))
            {
                Emoji = null;
                // Clear tints hide the picture and its shadow while their nodes stay active.
                Paint(Color.Clear, Color.Clear);
                if (IVEmoji.Alive()) IVEmoji.Sprite = null;
                return;
            }
            var sprite = Resources.Load<Sprite>(WidgetPictures.EmojiFolder + path);
            if (sprite == null)
            {
                Paint(Color.Clear, Color.Clear);
                Log.Warning("no emoji at path: " + path);
                return;
            }
            // Recorded only once the sprite is found, so Emoji names the last picture that loaded,
            // or is null after a clear.
            Emoji = path;
            Paint(Color.White, ShadowColor);
            if (IVEmoji.Alive()) IVEmoji.Sprite = sprite;
        }

        void Paint(Color emoji, Color shadow)
        {
            if (IVEmoji.Alive()) IVEmoji.Color = emoji;
            if (Shadow.Alive()) Shadow.Color = shadow;
        }
    }
}
