/*
 * Supplies drag support for widgets: transform snapshots, a pointer-to-drag state machine, a
 * content holder built on it, and a scroll view that shares drags with its ancestors.
 * DraggableBehaviour accepts one pointer at a time, measures its travel in world units and reports
 * through virtual hooks that invoke listeners. ContentHolder overrides those hooks to move, turn
 * and scale its Content with tasks, and uses the snapshots to save and restore a pose.
 * ScrollRectEx stands apart from that chain: it decides once, at the start of a drag, whether the
 * gesture is its own or an ancestor's.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    /// <summary>A snapshot of a transform: parent, position, rotation, local and global scale.</summary>
    [Serializable]
    public class ContentTransformData
    {
        /// <summary>
        /// Recorded for the reader of the snapshot; the Apply methods below do not reparent the
        /// transform.
        /// </summary>
        public Transform Parent;
        /// <summary>
        /// World or local, depending on whether Save or SaveLocal filled it; the same goes for
        /// Rotation.
        /// </summary>
        public Vector3 Position;
        /// <summary>
        /// Local scale in both kinds of snapshot, whereas GlobalScale holds the lossy scale and is
        /// not written back by the Apply methods.
        /// </summary>
        public Vector3 Scale;
        public Vector3 GlobalScale;
        public Quaternion Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// A snapshot does not remember its space, so Save pairs with Apply and SaveLocal with
    /// ApplyLocal. A local position of (0, 1, 0) passed to Apply would land at world (0, 1, 0)
    /// instead of one unit from the parent.
    /// </summary>
    public static class TransformDataExtension
    {
        public static ContentTransformData Save(this Transform t) => new ContentTransformData
        {
            Parent = t.Parent, Position = t.Position, Rotation = t.Rotation, Scale = t.LocalScale, GlobalScale = t.LossyScale,
        };

        public static ContentTransformData SaveLocal(this Transform t) => new ContentTransformData
        {
            Parent = t.Parent, Position = t.LocalPosition, Rotation = t.LocalRotation, Scale = t.LocalScale, GlobalScale = t.LossyScale,
        };

        public static void Apply(this ContentTransformData d, Transform t)
        {
            t.Position = d.Position;
            t.Rotation = d.Rotation;
            t.LocalScale = d.Scale;
        }

        public static void ApplyButScale(this ContentTransformData d, Transform t)
        {
            t.Position = d.Position;
            t.Rotation = d.Rotation;
        }

        public static void ApplyLocal(this ContentTransformData d, Transform t)
        {
            t.LocalPosition = d.Position;
            t.LocalRotation = d.Rotation;
            t.LocalScale = d.Scale;
        }

        public static void Reset(this Transform t, ContentTransformData d) => d.Apply(t);
        public static void ResetLocal(this Transform t, ContentTransformData d) => d.ApplyLocal(t);
    }

    /// <summary>Touch, click and drag with a distance threshold and an optional direction.</summary>
    public class DraggableBehaviour : Component, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerClickHandler,
        IPointerDownHandler, IPointerUpHandler, ICancelHandler
    {
        public enum DragDirection { Any = 0, Down = 1, Up = 2 }

        /// <summary>
        /// In world units, like DragToClickThreshold, since both are compared with distances
        /// between projected pointer positions.
        /// </summary>
        public float DragThreshold = 7f;
        public float DragToClickThreshold = 1f;
        public DragDirection Direction;
        public bool PerformClickOnDragThresholdFailure;
        /// <summary>
        /// These are plain delegate fields, so assigning with = replaces earlier listeners and +=
        /// adds to them.
        /// </summary>
        public Action OnTouchListener, OnTouchEndListener, OnClickListener;
        public Action<Vector3, Vector3, bool> OnDragListener;
        public Action<Vector3> OnDragBeginListener;
        public Action<Vector3, Vector3, bool> OnDragEndListener;
        public Action<bool> OnDragThresholdPassedListener;
        public bool Draggable = true, Clickable = true, Dragging;
        /// <summary>
        /// Identifies the pointer that owns the current drag; -1 while there is none.
        /// </summary>
        public int PointerHandlerId = -1;
        public Vector3 StartDragPosition;
        public bool DragThresholdPassed;

        public void OnPointerDown(PointerEventData e) { if (Clickable && !Dragging) OnTouch(); }
        /// <summary>
        /// A release that arrives while Dragging is still true raises no touch end, so code that
        /// reacts to a touch should also handle the drag end.
        /// </summary>
        public void OnPointerUp(PointerEventData e) { if (Clickable && !Dragging) OnTouchEnd(); }
        public void OnCancel(PointerEventData e) { if (Clickable && !Dragging) OnTouchEnd(); }
        public void OnPointerClick(PointerEventData e) { if (Clickable && !Dragging && !e.Dragging) OnClick(); }

        public void OnBeginDrag(PointerEventData e)
        {
            // Refusing clears the event's drag target and leaves Dragging false, so later drag
            // events are ignored here.
            if (!Draggable) { e.PointerDrag = null; return; }
            if (Dragging) return;
            StartDragPosition = PointerWorld(e);
            DragThresholdPassed = false;
            Dragging = true;
            PointerHandlerId = e.PointerId;
            OnDragBegin(StartDragPosition);
        }

        public void OnDrag(PointerEventData e)
        {
            // A second finger has another pointer id, so it can neither move nor end the drag of
            // the first.
            if (!Dragging || e.PointerId != PointerHandlerId) return;
            var p = PointerWorld(e);
            bool success = Passed(p);
            OnDrag(StartDragPosition, p, success);
            // Fires on each crossing, in both directions: moving out past the threshold reports
            // true, coming back within it reports false. The position hook has already run by
            // then.
            if (success != DragThresholdPassed)
            {
                DragThresholdPassed = success;
                OnDragThresholdPassed(success);
            }
        }

        public void OnEndDrag(PointerEventData e)
        {
            if (!Dragging || e.PointerId != PointerHandlerId) return;
            var p = PointerWorld(e);
            bool success = Passed(p);
            // The drag state is cleared before the hook, so code called from it sees the drag as
            // over and may start a new one.
            PointerHandlerId = -1;
            Dragging = false;
            OnDragEnd(StartDragPosition, p, success);
            // Turns a tiny drag into a click: with the default limits a travel of 0.5 clicks, 3
            // does neither, and 8 in an allowed direction counts as a successful drag.
            if (PerformClickOnDragThresholdFailure && Clickable && !success && Vector3.Distance(StartDragPosition, p) < DragToClickThreshold) OnClick();
        }

        bool Passed(Vector3 p)
        {
            bool direction = Direction switch
            {
                DragDirection.Down => p.Y <= StartDragPosition.Y,
                DragDirection.Up => p.Y >= StartDragPosition.Y,
                _ => true,
            };
            // The comparison is strict, so exactly 7 units fail at the default threshold. With
            // Down, a move of 10 units straight up fails too, whatever its length.
            return direction && Vector3.Distance(StartDragPosition, p) > DragThreshold;
        }

        // The pointer projected into this rectangle's plane, in world units.
        Vector3 PointerWorld(PointerEventData e)
        {
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(RectTransform, e.Position, out var w)) return w;
            return e.WorldPosition;
        }

        public void ResetListeners()
        {
            OnTouchListener = null; OnTouchEndListener = null; OnClickListener = null;
            OnDragListener = null; OnDragBeginListener = null; OnDragEndListener = null;
        }

        /// <summary>
        /// Subclasses override these hooks to add behaviour and must call the base to keep the
        /// listeners informed.
        /// </summary>
        protected virtual void OnDragBegin(Vector3 start) => OnDragBeginListener?.Invoke(start);
        protected virtual void OnDragThresholdPassed(bool passed) => OnDragThresholdPassedListener?.Invoke(passed);
        protected virtual void OnDrag(Vector3 start, Vector3 position, bool thresholdPassed) => OnDragListener?.Invoke(start, position, thresholdPassed);
        protected virtual void OnDragEnd(Vector3 start, Vector3 end, bool success) => OnDragEndListener?.Invoke(start, end, success);
        protected virtual void OnClick() => OnClickListener?.Invoke();
        protected virtual void OnTouch() => OnTouchListener?.Invoke();
        protected virtual void OnTouchEnd() => OnTouchEndListener?.Invoke();
    }

    /// <summary>Holds a content transform that follows the finger and springs back when let go.</summary>
    public class ContentHolder : DraggableBehaviour
    {
        public Transform Content;
        public float ContentResetSpeed = 5f;
        public bool Selectable = true;
        public Vector3 DefaultDragOffset;
        /// <summary>
        /// Handles are kept after a stop, so a non-null handle does not mean that its motion is
        /// still running.
        /// </summary>
        [NonSerialized] public TaskHandle ContentMotionTask, RotatateToZeroTask, ContentScaleTask;
        public Quaternion ContentStartRotation = Quaternion.Identity;
        public Component HoldedObject;
        public int DefaultContentSortingOrder;
        public ContentTransformData SavedContentTransformData;

        protected override void OnDragBegin(Vector3 start)
        {
            StopAll();
            DefaultDragOffset = Content.Position - start;
            // Saved in world space before the straightening below changes it, as the release needs
            // it to undo the turn.
            ContentStartRotation = Content.Rotation;
            var from = Content.LocalRotation;
            RotatateToZeroTask = this.ExecuteContinues(0.25f, p => Content.LocalRotation = Quaternion.Slerp(from, Quaternion.Identity, Ease(p)));
            base.OnDragBegin(start);
        }

        protected override void OnDrag(Vector3 start, Vector3 position, bool thresholdPassed)
        {
            var target = position + DefaultDragOffset;
            // The offset from the start of the drag stops the content from jumping so that its
            // pivot sits under the finger.
            Content.Position = new Vector3(target.X, target.Y, Content.Position.Z);
            base.OnDrag(start, position, thresholdPassed);
        }

        protected override void OnDragThresholdPassed(bool passed)
        {
            // The content grows to 1.2 while the drag would count as successful, and shrinks to 1
            // if the pointer comes back.
            ScaleTo(passed ? 1.2f : 1f);
            base.OnDragThresholdPassed(passed);
        }

        protected override void OnDragEnd(Vector3 start, Vector3 end, bool success)
        {
            StopAll();
            var fromPos = Content.LocalPosition;
            ContentMotionTask = this.ExecuteContinues(0.45f, p => Content.LocalPosition = Vector3.Lerp(fromPos, Vector3.Zero, Ease(p)));
            var fromRot = Content.Rotation;
            var back = ContentStartRotation;
            // Reuses the handle of the straightening task, so one stop method covers both turns.
            RotatateToZeroTask = this.ExecuteContinues(0.25f, p => Content.Rotation = Quaternion.Slerp(fromRot, back, Math.Clamp(p, 0f, 1f)));
            ScaleTo(1f);
            base.OnDragEnd(start, end, success);
        }

        protected override void OnClick() => base.OnClick();

        void ScaleTo(float s)
        {
            // Only the scale task is stopped, so a rotation in progress carries on while the
            // content grows.
            StopScaleMotion();
            var from = Content.LocalScale;
            ContentScaleTask = this.ExecuteContinues(0.2f, p => Content.LocalScale = Vector3.Lerp(from, new Vector3(s, s, s), Ease(p)));
        }

        /// <summary>
        /// Clamping first keeps progress outside 0 to 1 from reaching the easing curve.
        /// </summary>
        static float Ease(float p) => Math.Clamp(p, 0f, 1f).InterpolateAccelerateDeccelerate();

        void StopAll() { StopContentMotion(); StopResetRotationMotion(); StopScaleMotion(); }
        public void StopContentMotion() { if (ContentMotionTask != null) StopTask(ContentMotionTask); }
        public void StopResetRotationMotion() { if (RotatateToZeroTask != null) StopTask(RotatateToZeroTask); }
        public void StopScaleMotion() { if (ContentScaleTask != null) StopTask(ContentScaleTask); }

        public void ResetContent(float duration)
        {
            StopAll();
            if (SavedContentTransformData == null)
            {
                Content.LocalPosition = Vector3.Zero;
                Content.LocalRotation = Quaternion.Identity;
                Content.LocalScale = Vector3.One;
                return;
            }
            // The distance sets the time when none is given: at speed 5, 20 units take 4 seconds
            // and 3 units take the minimum of 1.
            if (duration <= float.Epsilon) duration = MathF.Max(1f, Content.LocalPosition.Length() / ContentResetSpeed);
            var p0 = Content.LocalPosition; var r0 = Content.LocalRotation; var s0 = Content.LocalScale;
            ContentMotionTask = this.ExecuteContinues(duration, p =>
            {
                float k = Ease(p);
                // A start value that is not a number would spread through the interpolation, so
                // such results are replaced by the end pose.
                Content.LocalPosition = Finite(Vector3.Lerp(p0, Vector3.Zero, k), Vector3.Zero);
                var r = Quaternion.Slerp(r0, Quaternion.Identity, k);
                Content.LocalRotation = float.IsNaN(r.X) ? Quaternion.Identity : r;
                Content.LocalScale = Finite(Vector3.Lerp(s0, Vector3.One, k), Vector3.One);
            });
        }

        /// <summary>
        /// One NaN component replaces the whole vector; infinite values pass through.
        /// </summary>
        static Vector3 Finite(Vector3 v, Vector3 fallback) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z) ? fallback : v;

        /// <summary>
        /// The reference is stored even for a null or destroyed target, but only a live one is
        /// moved under Content.
        /// </summary>
        public void Hold(Component target)
        {
            HoldedObject = target;
            if (target.Alive()) target.Node.SetParent(Content.Node, true);
        }

        /// <summary>
        /// Drops the reference only; the node stays under Content, where FindHoldedObject can pick
        /// it up again if it is the first child.
        /// </summary>
        public void Forget() => HoldedObject = null;

        public T FindHoldedObject<T>() where T : class
        {
            // Caches what it finds, so later calls skip the search while that object is alive. If
            // the first child has no such component, the reference becomes null.
            if (!HoldedObject.Alive() && Content.ChildCount > 0) HoldedObject = Content.Node.GetChild(0).GetComponent<T>() as Component;
            return HoldedObject as T;
        }

        /// <summary>
        /// A plain cast with no search of the children and no check that the object is alive.
        /// </summary>
        public T GetContent<T>() where T : class => HoldedObject as T;

        public void PassContent(ContentHolder other)
        {
            StopAll();
            // Must be read before the old node is destroyed, because the passed content takes its
            // place under this parent.
            var parent = other.Content.Node.Parent;
            EngineObject.Destroy(other.Content.Node);
            other.HoldedObject = HoldedObject;
            other.Content = Content;
            Content.Node.SetParent(parent, true);
            HoldedObject = null;
        }

        /// <summary>
        /// Blocks new touches, clicks and drags when false, but a drag already under way continues,
        /// since its handlers test only Dragging and the pointer id.
        /// </summary>
        public void SetSelectable(bool selectable) { Clickable = selectable; Selectable = selectable; Draggable = selectable; }

        public void SaveContentTransformData() => SavedContentTransformData = Content.Save();
        public void RestoreContentTransformData() { if (SavedContentTransformData != null) SavedContentTransformData.Apply(Content); }

        /// <summary>
        /// Keeps only the height: (4, 6, 2) gives (0, 6, 0).
        /// </summary>
        public static Vector3 GetBezierMiddlePoint(Vector3 s) => new Vector3(0, s.Y, 0);
    }

    /// <summary>A scroll view that hands drags across its scrolling axis to its parents.</summary>
    public class ScrollRectEx : ScrollRect
    {
        /// <summary>
        /// Chosen at the start of a drag and kept until its end, so one gesture is not split
        /// between two receivers.
        /// </summary>
        bool _routeToParent;

        public override void OnInitializePotentialDrag(PointerEventData e)
        {
            // The direction is not known yet, so both the ancestor and this view are prepared for
            // the drag.
            ToParents<IInitializePotentialDragHandler>(e, (h, ev) => h.OnInitializePotentialDrag(ev));
            base.OnInitializePotentialDrag(e);
        }

        public override void OnBeginDrag(PointerEventData e)
        {
            var d = e.Position - e.PressPosition;
            // A vertical-only view with a travel of (30, 10) hands the drag over, as 30 exceeds 10
            // on the axis it lacks. Equal travel stays here, and so does every drag when both axes
            // are enabled.
            _routeToParent = (!Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!Vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));
            if (_routeToParent) ToParents<IBeginDragHandler>(e, (h, ev) => h.OnBeginDrag(ev));
            else base.OnBeginDrag(e);
        }

        public override void OnDrag(PointerEventData e)
        {
            if (_routeToParent) ToParents<IDragHandler>(e, (h, ev) => h.OnDrag(ev));
            else base.OnDrag(e);
        }

        public override void OnEndDrag(PointerEventData e)
        {
            if (_routeToParent) ToParents<IEndDragHandler>(e, (h, ev) => h.OnEndDrag(ev));
            else base.OnEndDrag(e);
            // Cleared after the end is delivered, since the flag decides who receives it.
            _routeToParent = false;
        }

        void ToParents<T>(PointerEventData e, Action<T, PointerEventData> call) where T : class
        {
            // The search begins at the parent so that this view does not find itself. If no
            // ancestor handles the event, it is dropped.
            var target = EventSystem.GetEventHandler<T>(Node.Parent);
            if (target != null) EventSystem.Execute(target, e, call);
        }
    }
}
