/*
 * Passes an emoji to the inner EmojiView and plays a bounce with it.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>An emoji that bounces when it changes.</summary>
    public class EmojiStateView : Component
    {
        public EmojiView Target;
        public Node EmojiHandler;
        public AnimationGroup EmojiStateChangedAnimation;

        public void SetEmoji(string emoji)
        {
            // Compared before Target.SetEmoji can overwrite the old name. Only equal, non-empty
            // names count as unchanged: they let a running bounce go on or start an idle one,
            // while a change restarts it.
            bool changed = !(!string.IsNullOrEmpty(emoji) && !string.IsNullOrEmpty(Target.Emoji) && emoji == Target.Emoji);
            Target.SetEmoji(emoji);
            var anim = EmojiStateChangedAnimation;
            if (!anim.Alive()) return;
            if (changed)
            {
                if (anim.IsPlaying) anim.Stop();
                anim.Play();
            }
            else if (!anim.IsPlaying) anim.Play();
        }
    }
}
