/*
 * Lets a pointer drag carry a content transform around and brings it home on release. The base
 * class turns pointer events into the drag hooks overridden here; each override moves, turns or
 * scales Content and then calls the base, which informs the listeners. Motions run as tasks whose
 * handles are kept, so a running one can be stopped before another writes the same property.
 * Content must be assigned before a drag or a reset, because both use it unchecked.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Extentions;

namespace Vesk.UIKit
{
    /// <summary>Holds a content transform that follows the finger and springs back when let go.</summary>
    public class ContentHolder : DraggableBehaviour
    {
        public Transform Content;
        public float ContentResetSpeed = 5f;
        public bool Selectable = true;
        public Vector3 DefaultDragOffset;
        [NonSerialized] public TaskHandle ContentMotionTask, RotatateToZeroTask, ContentScaleTask;
        /// <summary>
        /// World rotation taken when the drag starts; the release turns the content back to it.
        /// </summary>
        public Quaternion ContentStartRotation = Quaternion.Identity;
        public Component HoldedObject;
        public int DefaultContentSortingOrder;
        public ContentTransformData SavedContentTransformData;

        protected override void OnDragBegin(Vector3 start)
        {
            // Earlier motions must stop before the pose is read, or they would keep writing to
            // Content while the finger moves it.
            StopAll();
            // Keeps the grabbed spot under the finger: content at X 12 grabbed at X 10 gives an
            // offset of 2, so a pointer at X 20 puts it at X 22.
            DefaultDragOffset = Content.Position - start;
            ContentStartRotation = Content.Rotation;
            var from = Content.LocalRotation;
            RotatateToZeroTask = this.ExecuteContinues(0.25f, p => Content.LocalRotation = Quaternion.Slerp(from, Quaternion.Identity, Ease(p)));
            base.OnDragBegin(start);
        }

        protected override void OnDrag(Vector3 start, Vector3 position, bool thresholdPassed)
        {
            var target = position + DefaultDragOffset;
            // Z is taken from the content itself, so dragging leaves its depth alone.
            Content.Position = new Vector3(target.X, target.Y, Content.Position.Z);
            base.OnDrag(start, position, thresholdPassed);
        }

        protected override void OnDragThresholdPassed(bool passed)
        {
            ScaleTo(passed ? 1.2f : 1f);
            base.OnDragThresholdPassed(passed);
        }

        protected override void OnDragEnd(Vector3 start, Vector3 end, bool success)
        {
            StopAll();
            var fromPos = Content.LocalPosition;
            // The return aims at local zero under the parent, not at the place where the drag
            // began.
            ContentMotionTask = this.ExecuteContinues(0.45f, p => Content.LocalPosition = Vector3.Lerp(fromPos, Vector3.Zero, Ease(p)));
            var fromRot = Content.Rotation;
            var back = ContentStartRotation;
            RotatateToZeroTask = this.ExecuteContinues(0.25f, p => Content.Rotation = Quaternion.Slerp(fromRot, back, Math.Clamp(p, 0f, 1f)));
            ScaleTo(1f);
            // Listeners run last, when the return motions already exist, so a listener can stop or
            // replace them.
            base.OnDragEnd(start, end, success);
        }

        protected override void OnClick() => base.OnClick();

        void ScaleTo(float s)
        {
            StopScaleMotion();
            // Starting from the current scale lets a half-finished grow turn into a shrink without
            // a jump.
            var from = Content.LocalScale;
            ContentScaleTask = this.ExecuteContinues(0.2f, p => Content.LocalScale = Vector3.Lerp(from, new Vector3(s, s, s), Ease(p)));
        }

        static float Ease(float p) => Math.Clamp(p, 0f, 1f).InterpolateAccelerateDeccelerate();

        void StopAll() { StopContentMotion(); StopResetRotationMotion(); StopScaleMotion(); }
        public void StopContentMotion() { if (ContentMotionTask != null) StopTask(ContentMotionTask); }
        public void StopResetRotationMotion() { if (RotatateToZeroTask != null) StopTask(RotatateToZeroTask); }
        public void StopScaleMotion() { if (ContentScaleTask != null) StopTask(ContentScaleTask); }

        public void ResetContent(float duration)
        {
            StopAll();
            // Without a saved snapshot the content snaps to the neutral pose at once and the
            // duration is ignored.
            if (SavedContentTransformData == null)
            {
                Content.LocalPosition = Vector3.Zero;
                Content.LocalRotation = Quaternion.Identity;
                Content.LocalScale = Vector3.One;
                return;
            }
            // A zero or negative duration is derived from distance: at speed 5, content 20 units
            // away takes 4 seconds, while 3 units away gets the 1 second minimum.
            if (duration <= float.Epsilon) duration = MathF.Max(1f, Content.LocalPosition.Length() / ContentResetSpeed);
            var p0 = Content.LocalPosition; var r0 = Content.LocalRotation; var s0 = Content.LocalScale;
            ContentMotionTask = this.ExecuteContinues(duration, p =>
            {
                float k = Ease(p);
                Content.LocalPosition = Finite(Vector3.Lerp(p0, Vector3.Zero, k), Vector3.Zero);
                var r = Quaternion.Slerp(r0, Quaternion.Identity, k);
                Content.LocalRotation = float.IsNaN(r.X) ? Quaternion.Identity : r;
                Content.LocalScale = Finite(Vector3.Lerp(s0, Vector3.One, k), Vector3.One);
            });
        }

        static Vector3 Finite(Vector3 v, Vector3 fallback) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z) ? fallback : v;

        public void Hold(Component target)
        {
            HoldedObject = target;
            if (target.Alive()) target.Node.SetParent(Content.Node, true);
        }

        public void Forget() => HoldedObject = null;

        public T FindHoldedObject<T>() where T : class
        {
            // The first child is searched only when the held object is gone; a live one of another
            // type gives null instead.
            if (!HoldedObject.Alive() && Content.ChildCount > 0) HoldedObject = Content.Node.GetChild(0).GetComponent<T>() as Component;
            return HoldedObject as T;
        }

        public T GetContent<T>() where T : class => HoldedObject as T;

        public void PassContent(ContentHolder other)
        {
            StopAll();
            // The parent is read first because the node it comes from is destroyed next.
            var parent = other.Content.Node.Parent;
            EngineObject.Destroy(other.Content.Node);
            other.HoldedObject = HoldedObject;
            other.Content = Content;
            Content.Node.SetParent(parent, true);
            HoldedObject = null;
        }

        public void SetSelectable(bool selectable) { Clickable = selectable; Selectable = selectable; Draggable = selectable; }

        public void SaveContentTransformData() => SavedContentTransformData = Content.Save();
        public void RestoreContentTransformData() { if (SavedContentTransformData != null) SavedContentTransformData.Apply(Content); }

        public static Vector3 GetBezierMiddlePoint(Vector3 s) => new Vector3(0, s.Y, 0);
    }
}
