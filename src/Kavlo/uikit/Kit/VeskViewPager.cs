/*
 * Switches between pages by playing their transition groups and reports the opened index to
 * listeners. The current page is found by asking the pages themselves, so no index is stored.
 * OpenPage rejects a bad index, a running transition or the page already showing, then chains the
 * old page's exit to the new page's entry.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations.Generic;
using Vesk.Images;

namespace Vesk.UIKit
{
    /// <summary>Pages of which exactly one shows; switching plays the leaving and entering groups.</summary>
    public class VeskViewPager : Component
    {
        public PageView[] Pages = Array.Empty<PageView>();
        [NonSerialized] public Vesk.Flow.Generic.EventsSource<int> OnPageOpenEvent;

        public int VisiblePageIndex
        {
            get
            {
                if (Pages == null) return -1;
                // The first visible page wins; -1 means none is showing.
                for (int i = 0; i < Pages.Length; i++) if (Pages[i].Alive() && Pages[i].IsVisible) return i;
                return -1;
            }
        }

        public PageView VisiblePage { get { int i = VisiblePageIndex; return i < 0 ? null : Pages[i]; } }

        public bool InTransaction
        {
            get
            {
                if (Pages == null) return false;
                foreach (var p in Pages) if (p.Alive() && p.InTransaction) return true;
                return false;
            }
        }

        /// <summary>
        /// Listeners added before Start receive the initial index, which is -1 when no page shows.
        /// </summary>
        protected override void Start() => OnPageOpenEvent?.Accept(VisiblePageIndex);

        public IDisposable AddOnPageOpenListener(Action<int> onPageOpen)
        {
            // Created on first subscription; until then, page events go nowhere.
            OnPageOpenEvent ??= new Vesk.Flow.Generic.EventsSource<int>();
            return OnPageOpenEvent.Subscribe(onPageOpen);
        }

        public void OpenPage(int index)
        {
            if (Pages == null || index < 0 || index > Pages.Length - 1) { Log.Warning("OpenPage not valid index: " + index); return; }
            if (InTransaction) { Log.Warning("Already in transaction"); return; }
            int visible = VisiblePageIndex;
            if (index == visible) { Log.Warning("It's already open"); return; }
            var target = Pages[index];
            // Going from page 0 to 2 is forward: the old page exits left and the new one enters
            // from the right. With none showing, visible is -1, so any valid index counts as
            // forward.
            bool forward = index > visible;
            var enter = forward ? target.EnterFromRightAnimation : target.EnterFromLeftAnimation;
            void Enter()
            {
                if (enter.Alive()) enter.Play();
                OnPageOpenEvent?.Accept(index);
            }
            var current = VisiblePage;
            // With no page showing there is nothing to leave: the target simply enters.
            if (current == null) { Enter(); return; }
            var exit = forward ? current.ExitToLeftAnimation : current.ExitToRightAnimation;
            if (!exit.Alive()) { Enter(); return; }
            // Enter is handed to the exit group, so the entry and the page event wait until that
            // group invokes it.
            exit.Play(this, Enter);
        }
    }
}
