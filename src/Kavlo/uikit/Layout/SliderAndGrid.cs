/*
 * Gathers paging, page dots, layout helpers and small view components. SliderView is driven by
 * buttons, swipes or SlideTo, which end in Slide: it checks the target, stores CurrentPage, starts
 * the Scroll task, updates the dots and raises ValueChanged. Button moves and SlideTo first pass
 * through StopScroll, so that a running task doesn't compete with the new one; swipes do so when
 * the drag begins. VeskContentSizeFitter works in two layout passes, horizontal before vertical,
 * and records in a DrivenTracker what it controls; its property setters use VeskUIUtility to
 * request a rebuild only on a real change.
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

        /// <summary>
        /// Zero when the scroll view or its content is missing, which makes Slide reject page 0
        /// before any scroll task starts.
        /// </summary>
        int PageCount => PagesScroll.Alive() && PagesScroll.Content != null ? PagesScroll.Content.ChildCount : 0;

        protected override void Awake()
        {
            if (PagesScroll.Alive())
            {
                PagesScroll.Horizontal = Axis == AxisType.Horizontal;
                PagesScroll.Vertical = Axis == AxisType.Vertical;
            }
            Init();
        }

        public void Init()
        {
            int n = PageCount;
            // In inverse order the last page is the start, so with 4 pages it begins at 3 and ends
            // by stepping below 0.
            CurrentPage = InverseOrder ? n - 1 : 0;
            if (Pagination.Alive()) Pagination.InitPagination(n);
            if (BtnNext.Alive()) BtnNext.OnClick.AddListener(Next);
            if (BtnPrev.Alive()) BtnPrev.OnClick.AddListener(Previous);
            // Runs after the dots exist, so the first page's dot can be switched on. With no pages
            // the target is out of range and nothing starts.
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
            // One step outside the range is the "no more pages" case. With 4 pages in normal
            // order, a button asking for 4 raises PassAllPages, while asking for -1 does nothing;
            // a swipe to either is silent.
            if (target == n || target < 0)
            {
                bool pastEnd = InverseOrder ? target < 0 : target == n;
                if (fromButton && pastEnd) PassAllPages.Invoke();
                return;
            }
            if (target > n) return;
            // Must be set before the task starts, since Scroll reads CurrentPage to find its
            // destination.
            CurrentPage = target;
            SlideCoroutine = StartTask(Scroll());
            if (Pagination.Alive()) Pagination.UpdatePaginator(target);
            ValueChanged.Invoke();
        }

        /// <summary>The scroll view's normalised position that shows a page.</summary>
        public Vector2 TargetOf(int page)
        {
            int n = PageCount;
            // Spreads pages evenly over 0 to 1: page 2 of 5 gives 2 / 4 = 0.5. A single page takes
            // 0, which avoids dividing by zero.
            float k = n <= 1 ? 0f : page / (float)(n - 1);
            return Axis == AxisType.Horizontal ? new Vector2(k, 0) : new Vector2(0, k);
        }

        IEnumerator Scroll()
        {
            var target = TargetOf(CurrentPage);
            float elapsed = 0f;
            while (elapsed <= SlideDuration)
            {
                // Interpolates from the present position, not from the starting one, so the
                // growing weight compounds and the move closes in faster than a linear one. The
                // first pass has weight 0 and moves nothing.
                PagesScroll.NormalizedPosition = Vector2.Lerp(PagesScroll.NormalizedPosition, target, elapsed);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            // The loop can end between frames short of an exact weight of 1, so the target is
            // written outright.
            PagesScroll.NormalizedPosition = target;
        }

        void StopScroll()
        {
            // Null only until the first slide has started. After that the view jumps to the
            // current page before the task is stopped, so the next move begins from a page's exact
            // position.
            if (SlideCoroutine == null) return;
            if (PagesScroll.Alive()) PagesScroll.NormalizedPosition = TargetOf(CurrentPage);
            StopTask(SlideCoroutine);
        }

        public void OnBeginDrag(PointerEventData e) => StopScroll();

        /// <summary>
        /// Required by IDragHandler; the swipe is judged only from its press and release points.
        /// </summary>
        public void OnDrag(PointerEventData e) { }

        public void OnEndDrag(PointerEventData e)
        {
            var d = e.PressPosition - e.Position;
            // Press minus release: from x = 300 to x = 200 gives +100, which asks for the next
            // page. A distance equal to the threshold is not enough, and Math.Sign limits any
            // swipe to one page.
            float along = Axis == AxisType.Horizontal ? d.X : d.Y;
            if (MathF.Abs(along) > SwipeThreshold) Slide(CurrentPage + Math.Sign(along), false);
        }
    }

    /// <summary>Page dots: one toggle per page in a group.</summary>
    public class PaginationView : Component
    {
        public Toggle PaginatorViewRef;
        public Node Content;
        public ToggleGroup Group;
        public List<Toggle> Pagination = new List<Toggle>();

        public void InitPagination(int count)
        {
            Pagination = new List<Toggle>(count);
            for (int i = 0; i < count; i++)
            {
                var dot = EngineObject.Instantiate(PaginatorViewRef, Content, false);
                // Makes the copy visible even if the template itself is kept inactive.
                dot.Node.SetActive(true);
                dot.Group = Group;
                Pagination.Add(dot);
            }
        }

        public void UpdatePaginator(int page)
        {
            // Only switches a dot on; clearing the previous one is left to the toggle group. Pages
            // without a live dot are ignored.
            if (page >= 0 && page < Pagination.Count && Pagination[page].Alive()) Pagination[page].IsOn = true;
        }
    }

    /// <summary>A grid whose cells fill its width: n equal columns, cells as tall as wide.</summary>
    public class AutoCellSizeGridLayout : GridLayoutGroup
    {
        protected override void OnEnable() => Rebuild();

        public void Rebuild()
        {
            // A flexible grid has no fixed count to divide the width by, so its cell size is left
            // alone.
            if (Constraint == GridConstraint.Flexible) return;
            // Keeps the column count at one or more before the width is shared out.
            ConstraintCount = Math.Max(1, ConstraintCount);
            CellSize = GridLayoutGroup.CellSizeForColumns(RectTransform.RectSize.X, ConstraintCount, Padding, Spacing);
        }
    }

    /// <summary>Which rectangle properties a layout component drives.</summary>
    public sealed class DrivenTracker
    {
        /// <summary>
        /// A set, so recording the same axis and property twice leaves one entry.
        /// </summary>
        public readonly HashSet<(int axis, string property)> Driven = new HashSet<(int, string)>();
        public void Add(int axis, string property) => Driven.Add((axis, property));
        public void Clear() => Driven.Clear();
    }

    /// <summary>A content size fitter with a cap on the preferred size per axis.</summary>
    public class VeskContentSizeFitter : Component, ILayoutController
    {
        /// <summary>
        /// The default amounts to no cap, as the smaller of it and the preferred size is the
        /// preferred size.
        /// </summary>
        public Vector2 MaxSize = new Vector2(float.MaxValue, float.MaxValue);
        public FitMode m_HorizontalFit;
        public FitMode m_VerticalFit;
        [NonSerialized] RectTransform m_Rect;
        [NonSerialized] DrivenTracker m_Tracker = new DrivenTracker();

        public DrivenTracker Tracker => m_Tracker;

        public FitMode horizontalFit
        {
            get => m_HorizontalFit;
            set { if (VeskUIUtility.SetStruct(ref m_HorizontalFit, value)) SetDirty(); }
        }

        public FitMode verticalFit
        {
            get => m_VerticalFit;
            set { if (VeskUIUtility.SetStruct(ref m_VerticalFit, value)) SetDirty(); }
        }

        RectTransform Rect => m_Rect ??= RectTransform;

        protected override void OnEnable() => SetDirty();
        protected override void OnDisable() => m_Tracker.Clear();

        void SetDirty()
        {
            // An inactive node is skipped; OnEnable makes the request again once the component is
            // enabled.
            if (Node != null && Node.ActiveInHierarchy) LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }

        public void SetLayoutHorizontal()
        {
            // Clears the records of both axes, so this pass has to come before the vertical one or
            // that one's entries would be lost.
            m_Tracker.Clear();
            Fit(0, m_HorizontalFit);
        }

        public void SetLayoutVertical() => Fit(1, m_VerticalFit);

        void Fit(int axis, FitMode mode)
        {
            if (mode == FitMode.Unconstrained) return;
            m_Tracker.Add(axis, "size");
            m_Tracker.Add(axis, "anchorMax");
            var rt = Rect;
            var min = rt.AnchorMin; var max = rt.AnchorMax;
            float minOnAxis = axis == 0 ? min.X : min.Y;
            // Collapses the anchors to one point on this axis, leaving the other untouched: X
            // anchors 0 and 1 become 0 and 0. The rectangle then no longer stretches with its
            // parent on this axis.
            if ((axis == 0 ? max.X : max.Y) != minOnAxis)
                rt.AnchorMax = axis == 0 ? new Vector2(min.X, max.Y) : new Vector2(max.X, min.Y);
            // The cap applies to the preferred size only: 500 with a cap of 300 gives 300, while a
            // minimum size is used as it is.
            float size = mode == FitMode.MinSize
                ? LayoutUtility.GetMinSize(rt, axis)
                : MathF.Min(LayoutUtility.GetPreferredSize(rt, axis), axis == 0 ? MaxSize.X : MaxSize.Y);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }

    /// <summary>Setters that report whether the value changed.</summary>
    public static class VeskUIUtility
    {
        public static bool SetColor(ref Color current, Color value)
        {
            if (current.R == value.R && current.G == value.G && current.B == value.B && current.A == value.A) return false;
            current = value;
            return true;
        }

        public static bool SetStruct<T>(ref T current, T value) where T : struct
        {
            if (current.Equals(value)) return false;
            current = value;
            return true;
        }

        public static bool SetClass<T>(ref T current, T value) where T : class
        {
            // The null checks come first so that Equals is called only on an object; two nulls
            // count as no change.
            if ((current == null && value == null) || (current != null && current.Equals(value))) return false;
            current = value;
            return true;
        }
    }

    /// <summary>One text written into several labels at once.</summary>
    public class TextArray : Component
    {
        public Text[] Texts = Array.Empty<Text>();

        public string Text
        {
            // Reads the first label alone, and gives an empty string if there is none or it is no
            // longer alive.
            get => Texts != null && Texts.Length > 0 && Texts[0].Alive() ? Texts[0].Value : "";
            set
            {
                if (Texts == null) return;
                foreach (var t in Texts) if (t.Alive()) t.Value = value;
            }
        }
    }

    /// <summary>Raises <see cref="OnTouch"/> when the pointer goes down on it (a dim background).</summary>
    public class TouchView : Component, IPointerDownHandler
    {
        public readonly UIEvent OnTouch = new UIEvent();
        public void OnPointerDown(PointerEventData e) => OnTouch.Invoke();
    }

    /// <summary>
    /// Adds no members or behaviour to Component.
    /// </summary>
    public class VeskView : Component { }
}
