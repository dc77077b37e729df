/*
 * Ties a page's content node to its four transitions and answers whether the page shows or is
 * still moving.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;

namespace Vesk.UIKit
{
    /// <summary>One page of a <see cref="VeskViewPager"/> with its four transition groups.</summary>
    public class PageView : Component
    {
        public AnimationGroup ExitToLeftAnimation;
        public AnimationGroup ExitToRightAnimation;
        public AnimationGroup EnterFromLeftAnimation;
        public AnimationGroup EnterFromRightAnimation;
        public Node Content;

        /// <summary>
        /// Content's active flag is what marks a page as open; a page without Content reads as
        /// closed.
        /// </summary>
        public bool IsVisible => Content.Alive() && Content.ActiveSelf;

        public bool InTransaction =>
            Playing(ExitToLeftAnimation) || Playing(ExitToRightAnimation) || Playing(EnterFromLeftAnimation) || Playing(EnterFromRightAnimation);

        static bool Playing(AnimationGroup g) => g.Alive() && g.IsPlaying;
    }
}
