/*
 * Shows one page of a scroll view at a time and moves between pages. Awake sets the scroll axis,
 * makes sure the viewport is masked, then calls Init, which picks the first page and connects the
 * dots and buttons. Buttons, swipes and SlideTo all end in Slide, which validates the target,
 * stores CurrentPage and starts the Scroll task that moves the view. StopScroll comes before each
 * such move, so two tasks don't pull the view towards different pages.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit
{
    /// <summary>
    /// Pages side by side in a scroll view, moved by swipes and by next and previous buttons;
    /// each page change scrolls there over one second.
    /// </summary>
    public class SliderView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public enum AxisType { Horizontal = 0, Vertical = 1 }

        const float SlideDuration = 1f;

        public ScrollRect PagesScroll;
        public PaginationView Pagination;
        public Button BtnNext;
        public Button BtnPrev;
        public int SwipeThreshold = 50;
        public bool InverseOrder;
        public AxisType Axis;
        public readonly UIEvent PassAllPages = new UIEvent();
        public readonly UIEvent ValueChanged = new UIEvent();
        [NonSerialized] public TaskHandle SlideCoroutine;
        public int CurrentPage;

        int PageCount => PagesScroll.Alive() && PagesScroll.Content != null ? PagesScroll.Content.ChildCount : 0;

        protected override void Awake()
        {
            if (PagesScroll.Alive())
            {
                PagesScroll.Horizontal = Axis == AxisType.Horizontal;
                PagesScroll.Vertical = Axis == AxisType.Vertical;
                // Only the page in view shows: its neighbours wait outside the viewport.
                var view = PagesScroll.Viewport.Node;
                // Added only when absent, so a mask already set up on the viewport is kept.
                if (view.GetComponent<RectMask2D>() == null) view.AddComponent<RectMask2D>();
            }
            Init();
        }

        public void Init()
        {
            int n = PageCount;
            CurrentPage = InverseOrder ? n - 1 : 0;
            if (Pagination.Alive()) Pagination.InitPagination(n);
            if (BtnNext.Alive()) BtnNext.OnClick.AddListener(Next);
            if (BtnPrev.Alive()) BtnPrev.OnClick.AddListener(Previous);
            Slide(CurrentPage, false);
        }

        void Next() { StopScroll(); Slide(CurrentPage + 1, true); }
        void Previous() { StopScroll(); Slide(CurrentPage - 1, true); }

        public void SlideTo(int target, bool buttonEmitter)
        {
            StopScroll();
            Slide(target, buttonEmitter);
        }

        void Slide(int target, bool fromButton)
        {
            int n = PageCount;
            if (target == n || target < 0)
            {
                // The end lies beyond the last page, or before page 0 in inverse order. Only a
                // request flagged as coming from a button reports it; a swipe there just returns.
                bool pastEnd = InverseOrder ? target < 0 : target == n;
                if (fromButton && pastEnd) PassAllPages.Invoke();
                return;
            }
            if (target > n) return;
            // Stored before the task starts because Scroll works out its destination from it.
            CurrentPage = target;
            SlideCoroutine = StartTask(Scroll());
            if (Pagination.Alive()) Pagination.UpdatePaginator(target);
            ValueChanged.Invoke();
        }

        /// <summary>The scroll view's normalised position that shows a page.</summary>
        public Vector2 TargetOf(int page)
        {
            int n = PageCount;
            // Page 1 of 3 gives 1 / 2 = 0.5; with one page the guard avoids a division by zero.
            float k = n <= 1 ? 0f : page / (float)(n - 1);
            return Axis == AxisType.Horizontal ? new Vector2(k, 0) : new Vector2(0, k);
        }

        IEnumerator Scroll()
        {
            var target = TargetOf(CurrentPage);
            float elapsed = 0f;
            while (elapsed <= SlideDuration)
            {
                // Each frame starts from where the last one left the view, so the motion eases in
                // on the target; the assignment after the loop makes the final position exact.
                PagesScroll.NormalizedPosition = Vector2.Lerp(PagesScroll.NormalizedPosition, target, elapsed);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            PagesScroll.NormalizedPosition = target;
        }

        void StopScroll()
        {
            if (SlideCoroutine == null) return;
            // Jumps to the current page so that the coming drag or slide starts from a settled
            // position.
            if (PagesScroll.Alive()) PagesScroll.NormalizedPosition = TargetOf(CurrentPage);
            StopTask(SlideCoroutine);
        }

        public void OnBeginDrag(PointerEventData e) => StopScroll();

        public void OnDrag(PointerEventData e) { }

        public void OnEndDrag(PointerEventData e)
        {
            var d = e.PressPosition - e.Position;
            float along = Axis == AxisType.Horizontal ? d.X : d.Y;
            // With a threshold of 50, a drag of 50 is ignored and one of 51 moves a single page,
            // however long the swipe.
            if (MathF.Abs(along) > SwipeThreshold) Slide(CurrentPage + Math.Sign(along), false);
        }
    }
}
