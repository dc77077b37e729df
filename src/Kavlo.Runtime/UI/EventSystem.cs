/*
 * Routes pointer input to the handlers found on the node tree. EventSystem keeps no pointer state
 * of its own: it supplies the hit test and handler lookup, and forwards selection and hover
 * queries to the current engine's PointerDispatch. ProcessFrame takes the frame's events in order
 * through Down, Move, Up and Scroll, which share one PointerEventData per pointer id. Down stores
 * the press holder, the drag candidate and click eligibility; Move may turn the press into a drag;
 * Up reads all of these before ResetPress. The selection is one per dispatch, shared by its
 * pointers.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Turns raw pointer events into UI events once per frame in the input phase: raycasts the topmost
    /// target in draw order and sends down/up/click/drag/scroll to the nearest handlers above it.
    /// </summary>
    public static class EventSystem
    {
        /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
        public static readonly float PixelDragThreshold = 10f;
        static PointerDispatch S => UIState.Of(Engine.Current).Pointers;

        /// <summary>Object selected by the last press (input fields take typed text while selected).</summary>
        public static Node CurrentSelected => S.CurrentSelected;
        public static bool IsPointerOverUI(int id = 0) => S.IsPointerOverUI(id);

        /// <summary>Makes a node the selected one (null clears), sending deselect and select.</summary>
        public static void SetSelected(Node node) => S.SetSelected(node);

        /// <summary>Nearest node from here up that has an active handler of T.</summary>
        public static Node GetEventHandler<T>(Node from) where T : class
        {
            // The walk starts at the node itself, and a null start gives null, which Down and
            // Scroll rely on when the raycast hits nothing.
            for (var n = from; n != null; n = n.Parent)
                if (HasHandler<T>(n)) return n;
            return null;
        }

        static bool HasHandler<T>(Node n) where T : class
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
            return false;
        }

        /// <summary>Sends to every active handler of T on the node; true when there was one.</summary>
        public static bool Execute<T>(Node n, PointerEventData d, Action<T, PointerEventData> call) where T : class
        {
            if (!n.Alive()) return false;
            bool any = false;
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsActiveAndEnabled)
                {
                    // Set before the call, so a handler that throws still counts as having handled
                    // the event; the exception is logged and the node's remaining handlers run.
                    any = true;
                    try { call(h, d); }
                    catch (Exception ex) { Log.Error(comps[i].GetType().Name + " event handler failed: " + ex); }
                }
            }
            return any;
        }

        /// <summary>Sends to the nearest node upward that handles T; that node, or null.</summary>
        public static Node ExecuteHierarchy<T>(Node from, PointerEventData d, Action<T, PointerEventData> call) where T : class
        {
            var n = GetEventHandler<T>(from);
            if (n != null) Execute(n, d, call);
            return n;
        }

        // What one raycast walks with.
        struct Walk
        {
            public Graphic Hit;
            public Vector3 HitWorld;
            public Vector2 Point;
            public CanvasMapping Map;
        }

        /// <summary>The topmost raycast target under a screen point, in draw order, honouring clips and canvas groups.</summary>
        public static Graphic Raycast(Vector2 screen) => Raycast(screen, out _);

        public static Graphic Raycast(Vector2 screen, out Vector3 world)
        {
            var walk = new Walk { Point = screen };
            var list = UISystem.CanvasList;
            // There is no early exit: canvases come in draw order and each hit overwrites the
            // last, so the one drawn on top wins. With no hit the result is null and world is
            // zero.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Nested canvases are skipped here because Visit reaches them through their root.
                // A node without a scene still takes input.
                if (!c.Alive() || !c.IsActiveAndEnabled || !c.IsRootCanvas || c.Node.Scene is { TakesInput: false }) continue;
                walk.Map = c.Mapping;
                // A point on the bars misses this canvas only. For example, a 1080 by 1920
                // reference on a 1920 by 1080 screen has scale 0.5625 and a box from x 656.25 to
                // 1263.75, so a tap at x 100 moves on to the next canvas.
                if (walk.Map.Letterbox.HasValue && !walk.Map.Letterbox.Value.Contains(screen)) continue;
                Visit(c.Node, true, ref walk);
            }
            world = walk.HitWorld;
            return walk.Hit;
        }

        static void Visit(Node node, bool blocks, ref Walk walk)
        {
            if (!node.ActiveInHierarchy) return;
            var comps = node.Components;
            // Groups and masks are settled before any graphic is tested, so their place among the
            // node's components does not matter. A point outside a mask drops this node and its
            // whole subtree.
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp is CanvasGroup g && g.Enabled)
                {
                    // Blocking is combined downward: once a parent group is false, a child group
                    // set to true stays false unless it ignores parent groups. The flag is passed
                    // by value, so siblings are unaffected.
                    if (g.IgnoreParentGroups) blocks = g.BlocksRaycasts; else blocks &= g.BlocksRaycasts;
                }
                else if (comp is RectMask2D m && m.Enabled && !Inside(node.RectTransform, m.Padding, in walk, out _)) return;
            }
            // Only this node's own graphics are skipped; the children are still visited, since a
            // group below may ignore its parents and turn blocking back on.
            if (blocks)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Graphic gr && gr.RaycastTarget && gr.Enabled && !gr.IsDestroyed && Inside(node.RectTransform, default, in walk, out var w)
                        && gr.IsRaycastLocationValid(LocalPoint(node.RectTransform, in walk)))
                    {
                        // Overwriting makes a child win over its parent and a later sibling over
                        // an earlier one.
                        walk.Hit = gr; walk.HitWorld = w;
                    }
                }
            }
            for (int i = 0; i < node.ChildCount; i++) Visit(node.GetChild(i), blocks, ref walk);
        }

        static Vector2 LocalPoint(RectTransform rt, in Walk walk)
        {
            var w = walk.Map.ScreenToWorld(walk.Point);
            // The result of Invert needs no check here, because Visit calls this only after Inside
            // has inverted the same matrix.
            Matrix4x4.Invert(rt.LocalToWorld, out var inv);
            var l = Vector3.Transform(new Vector3(w, 0), inv);
            return new Vector2(l.X, l.Y);
        }

        static bool Inside(RectTransform rt, Vector4 padding, in Walk walk, out Vector3 world)
        {
            var w = walk.Map.ScreenToWorld(walk.Point);
            world = new Vector3(w, 0);
            // A transform that cannot be inverted, such as one scaled to zero, contains no point.
            if (!Matrix4x4.Invert(rt.LocalToWorld, out var inv)) return false;
            var l = Vector3.Transform(world, inv);
            var r = rt.Rect;
            // Padding insets left, bottom, right and top as X, Y, Z and W, edges included. A
            // rectangle from 0 to 100 with X 10 and Z 20 accepts 10 to 80.
            return l.X >= r.XMin + padding.X && l.X <= r.XMax - padding.Z && l.Y >= r.YMin + padding.Y && l.Y <= r.YMax - padding.W;
        }
    }

    /// <summary>One engine's pointers: presses, drags and the selection, fed by the input phase.</summary>
    internal sealed class PointerDispatch
    {
        readonly Dictionary<int, PointerEventData> Pointers = new Dictionary<int, PointerEventData>();
        Node _selected;
        /// <summary>
        /// Passed to select and deselect handlers in place of a pointer's data, since the selection
        /// can also be changed from code.
        /// </summary>
        readonly PointerEventData SelectData = new PointerEventData();

        /// <summary>Object selected by the last press (input fields take typed text while selected).</summary>
        public Node CurrentSelected => _selected.Alive() ? _selected : null;
        /// <summary>
        /// Answers from the raycast stored by the pointer's last down, up or scroll; Move does not
        /// refresh it. An unknown id gives false.
        /// </summary>
        public bool IsPointerOverUI(int id = 0) => Pointers.TryGetValue(id, out var d) && d.CurrentRaycast.Alive();

                PointerEventData Get(int id)
        {
            // The same object is reused for every later event of that id, so a handler that keeps
            // it will see its values change.
            if (!Pointers.TryGetValue(id, out var d)) { d = new PointerEventData { PointerId = id }; Pointers[id] = d; }
            return d;
        }

        internal void ProcessFrame()
        {
            var events = Input.Events;
            if (events.Count == 0) return;
            // Hit tests read rectangles and transforms, so pending layout must be applied before
            // the first raycast.
            LayoutRebuilder.EnsureUpToDate();
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                try
                {
                    switch (e.Phase)
                    {
                        case PointerPhase.Down: Down(e); break;
                        case PointerPhase.Move: Move(Get(e.Id), e.Position); break;
                        case PointerPhase.Up: Up(e, cancel: false); break;
                        case PointerPhase.Cancel: Up(e, cancel: true); break;
                        case PointerPhase.Scroll: Scroll(e); break;
                    }
                }
                catch (Exception ex) { Log.Error("UI event dispatch failed: " + ex); }
            }
        }

        void Down(PointerInput e)
        {
            var d = Get(e.Id);
            // A second down without an up cancels the first press, so its handlers are told before
            // the new press replaces the data.
            if (d.IsPressed) Up(e, cancel: true);
            d.ResetPress();
            d.Position = e.Position; d.PressPosition = e.Position;
            var hit = EventSystem.Raycast(e.Position, out var world);
            d.CurrentRaycast = hit; d.PressRaycast = hit; d.WorldPosition = world; d.PressWorldPosition = world;
            d.IsPressed = true; d.EligibleForClick = true;
            var target = hit.Alive() ? hit.Node : null;
            d.RawPointerPress = target;

            var press = EventSystem.ExecuteHierarchy<IPointerDownHandler>(target, d, static (h, ev) => h.OnPointerDown(ev));
            // With no down handler, the nearest click handler holds the press, so that Up can
            // match it for a click.
            press ??= EventSystem.GetEventHandler<IPointerClickHandler>(target);
            d.PointerPress = press;

            var selectable = EventSystem.GetEventHandler<ISelectHandler>(target);
            // Pressing where nothing is selectable passes null and clears the selection; pressing
            // the selected node again sends nothing.
            if (!ReferenceEquals(selectable, _selected)) Select(selectable);

            d.PointerDrag = EventSystem.GetEventHandler<IDragHandler>(target);
            if (d.PointerDrag != null) EventSystem.Execute<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnInitializePotentialDrag(ev));
        }

        void Move(PointerEventData d, Vector2 pos)
        {
            // Delta must be taken before Position is overwritten.
            d.Delta = pos - d.Position;
            d.Position = pos;
            if (!d.IsPressed) return;
            // Distance is measured straight from the press point: from (100, 100), a move to (106,
            // 108) is exactly 10 pixels and starts a drag, while (105, 108) does not.
            if (d.PointerDrag.Alive() && !d.Dragging && Vector2.Distance(pos, d.PressPosition) >= EventSystem.PixelDragThreshold)
            {
                var drag = d.PointerDrag;
                EventSystem.Execute<IBeginDragHandler>(drag, d, static (h, ev) => h.OnBeginDrag(ev));
                // The begin handler may have destroyed the node; then no drag starts and the press
                // stays eligible for a click.
                if (d.PointerDrag.Alive())
                {
                    d.Dragging = true;
                    // When another node takes the drag, as with a button inside a draggable
                    // parent, the press holder gets its pointer up now. Clearing PointerPress
                    // keeps Up from sending it again.
                    if (!ReferenceEquals(d.PointerPress, d.PointerDrag) && d.PointerPress != null)
                    {
                        EventSystem.Execute<IPointerUpHandler>(d.PointerPress, d, static (h, ev) => h.OnPointerUp(ev));
                        d.PointerPress = null;
                    }
                    d.EligibleForClick = false;
                }
            }
            if (d.Dragging && d.PointerDrag.Alive()) EventSystem.Execute<IDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnDrag(ev));
        }

        void Up(PointerInput e, bool cancel)
        {
            var d = Get(e.Id);
            if (!d.IsPressed) return;
            // A release at a new position counts as a move first, so a quick flick can still begin
            // a drag and the last OnDrag precedes OnEndDrag.
            if (e.Position != d.Position) Move(d, e.Position);
            var hit = EventSystem.Raycast(e.Position, out var world);
            d.CurrentRaycast = hit; d.WorldPosition = world;
            var target = hit.Alive() ? hit.Node : null;
            if (d.PointerPress.Alive())
            {
                EventSystem.Execute<IPointerUpHandler>(d.PointerPress, d, static (h, ev) => h.OnPointerUp(ev));
                if (cancel) EventSystem.Execute<ICancelHandler>(d.PointerPress, d, static (h, ev) => h.OnCancel(ev));
                var click = EventSystem.GetEventHandler<IPointerClickHandler>(target);
                // A click needs the release to land on the node holding the press, or on a
                // descendant whose nearest click handler is that node.
                if (!cancel && d.EligibleForClick && ReferenceEquals(click, d.PointerPress))
                    EventSystem.Execute<IPointerClickHandler>(click, d, static (h, ev) => h.OnPointerClick(ev));
            }
            if (d.Dragging && d.PointerDrag.Alive())
            {
                // A node that holds both press and drag was already sent OnCancel above, so it is
                // not sent twice.
                if (cancel && !ReferenceEquals(d.PointerDrag, d.PointerPress)) EventSystem.Execute<ICancelHandler>(d.PointerDrag, d, static (h, ev) => h.OnCancel(ev));
                EventSystem.Execute<IEndDragHandler>(d.PointerDrag, d, static (h, ev) => h.OnEndDrag(ev));
            }
            d.ResetPress();
        }

        void Scroll(PointerInput e)
        {
            var d = Get(e.Id);
            var hit = EventSystem.Raycast(e.Position, out var world);
            d.CurrentRaycast = hit; d.WorldPosition = world;
            d.ScrollDelta = new Vector2(0, e.ScrollDelta);
            EventSystem.ExecuteHierarchy<IScrollHandler>(hit.Alive() ? hit.Node : null, d, static (h, ev) => h.OnScroll(ev));
            // Reset because the data object is shared with the pointer's later events.
            d.ScrollDelta = Vector2.Zero;
        }

        void Select(Node node)
        {
            var old = _selected;
            // Assigned before the events go out, so deselect and select handlers already read the
            // new node from CurrentSelected.
            _selected = node;
            if (old.Alive()) EventSystem.Execute<IDeselectHandler>(old, SelectData, static (h, ev) => h.OnDeselect(ev));
            if (node.Alive()) EventSystem.Execute<ISelectHandler>(node, SelectData, static (h, ev) => h.OnSelect(ev));
        }

        /// <summary>Makes a node the selected one (null clears), sending deselect and select.</summary>
        public void SetSelected(Node node) { if (!ReferenceEquals(node, _selected)) Select(node); }

    }
}
