/*
 * Runs one die: it keeps the side, visible, held and playable state and hands side and style
 * changes to a flat face and a 3D body. Rotate drives a roll, in which the flat face fades out,
 * changes its picture while transparent and fades back near the end, while the 3D body turns.
 * Those timed steps are DiceRoutine objects, hand-written enumerators that Free picks from a
 * per-die list and Run starts. Clicks on SelfButton reach OnClickListener while Playable is set.
 */
using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>One die: a 3D body with its flat face over it, a held look and a place mark under it.</summary>
    public class DiceView : Component
    {
        /// <summary>Seconds the flat face takes to fade out when a roll starts.</summary>
        public const float FadeOutSeconds = 0.05f;
        /// <summary>Seconds the flat face takes to come back at the end of a roll.</summary>
        public const float FadeInSeconds = 0.1f;

        public Button SelfButton;
        public Node Body;
        public ParticleSystem VFXClear;
        public Graphic IndicatorPlacement;
        public Graphic IndicatorFrozen;
        public DiceView2D Dice2D;
        public DiceView3D Dice3D;
        public Color PlayableColor = Color.White;
        public Color NonPlayableColor = Color.White.WithAlpha(0.5f);
        public bool Playable;
        public AbstractAnimation OnEnterAnimation;
        public AbstractAnimation OnFrozenAnimation;
        public AbstractAnimation OnMeltAnimation;
        public bool IsFrozen;
        public bool IsVisible;
        public int Side;
        [NonSerialized] public Action<DiceView> OnClickListener;

        protected override void Start()
        {
            if (SelfButton.Alive()) SelfButton.OnClick.AddListener(OnSelfClick);
        }

        void OnSelfClick()
        {
            if (Playable) OnClickListener?.Invoke(this);
        }

        /// <summary>
        /// Sets the flag and recolours the place mark at once; code that writes Playable directly
        /// must call Invalidate itself.
        /// </summary>
        public void SetPlayable(bool playable)
        {
            Playable = playable;
            Invalidate();
        }

        public void Invalidate()
        {
            if (IndicatorPlacement.Alive()) IndicatorPlacement.Color = Playable ? PlayableColor : NonPlayableColor;
        }

        public void SetVisible(bool visible)
        {
            // IsVisible starts false, so hiding a die that was never shown returns here and leaves
            // Body as it is.
            if (IsVisible == visible) return;
            IsVisible = visible;
            if (visible)
            {
                // Body is activated by this method only when there is no enter animation; with
                // one, showing the body is left to that animation.
                if (OnEnterAnimation.Alive() && !OnEnterAnimation.IsPlaying) OnEnterAnimation.Play();
                else if (!OnEnterAnimation.Alive() && Body.Alive()) Body.SetActive(true);
                // IsFrozen outlives hiding, so a held die gets its mark back here unless a frozen
                // animation exists.
                if (IsFrozen && IndicatorFrozen.Alive() && !OnFrozenAnimation.Alive()) IndicatorFrozen.Node.SetActive(true);
            }
            else
            {
                if (OnEnterAnimation.Alive() && OnEnterAnimation.IsPlaying) OnEnterAnimation.Stop();
                if (Body.Alive()) Body.SetActive(false);
                if (IndicatorFrozen.Alive()) IndicatorFrozen.Node.SetActive(false);
            }
        }

        /// <summary>
        /// The burst plays even if the die was already hidden, because the early return in
        /// SetVisible does not reach this method.
        /// </summary>
        public void Clear()
        {
            SetVisible(false);
            if (VFXClear.Alive()) VFXClear.Play();
        }

        public void SetStyle(DicesStyle style)
        {
            if (Dice2D.Alive()) Dice2D.SetStyle(style);
            if (Dice3D.Alive()) Dice3D.SetStyle(style);
        }

        public void SetFrozen(bool frozen)
        {
            // A repeated state stops here, so the held look is switched only on a real change.
            if (IsFrozen == frozen) return;
            IsFrozen = frozen;
            TwoLook.Switch(frozen, OnFrozenAnimation, OnMeltAnimation);
        }

        public void SetSide(int side)
        {
            Side = side;
            if (Dice2D.Alive()) Dice2D.SetSide(side);
            if (Dice3D.Alive()) Dice3D.SetSide(side);
        }

        /// <summary>
        /// Records the side as well; Rotate alone turns the views and leaves Side unchanged.
        /// </summary>
        public void RotateTo(int side, float duration)
        {
            Side = side;
            Rotate(side, duration);
        }

        public void Rotate(int side, float duration)
        {
            // An inactive die gets its side at once, with no fade or turn.
            if (!Node.ActiveInHierarchy)
            {
                if (Dice2D.Alive()) Dice2D.SetSide(side);
                if (Dice3D.Alive()) Dice3D.SetSide(side);
                return;
            }
            if (Dice2D.Alive() && Dice2D.IVCurrentSide.Alive())
            {
                var image = Dice2D.IVCurrentSide;
                // Only the alpha is replaced, so the tint survives, and a roll that starts in
                // mid-fade still aims at full transparency and full opacity.
                var transparent = image.Color.WithAlpha(0f);
                var opaque = image.Color.WithAlpha(1f);
                Run(Free().Fade(image, transparent, FadeOutSeconds, 0f));
                // Starts just before the turn ends and finishes just after it: for a duration of 1
                // it runs from 0.95 to 1.05 seconds.
                Run(Free().Fade(image, opaque, FadeInSeconds, duration - FadeOutSeconds));
                // The picture changes at 0.1 seconds, after the 0.05 second fade-out, so the swap
                // is not seen unless the roll is so short that the fade-in has begun.
                Run(Free().ShowSide(Dice2D, side, 0.1f));
            }
            if (Dice3D.Alive()) Dice3D.RotateTo(side, duration);
        }

        // A die fades and shows its side on every roll, and a quick roll comes while the last one's fade
        // still runs: the routines and their handles are kept, each reused once its run is over.
        [NonSerialized] List<DiceRoutine> _routines;

        /// <summary>
        /// Returns an idle routine or adds a new one. Pass the result to Run before calling Free
        /// again: until its task is running, the same routine counts as idle and would be handed
        /// out twice.
        /// </summary>
        DiceRoutine Free()
        {
            _routines ??= new List<DiceRoutine>(4);
            foreach (var r in _routines) if (r.Handle == null || !r.Handle.IsRunning) return r;
            var made = new DiceRoutine();
            _routines.Add(made);
            return made;
        }

        void Run(DiceRoutine routine)
        {
            var task = StartTask(routine, routine.Handle);
            // The old handle goes into StartTask for reuse, and a null result leaves it in place.
            if (task != null) routine.Handle = task;
        }

        /// <summary>After a delay, fades an image from its colour then to a colour over a duration (the last step sets it), or shows a side.</summary>
        sealed class DiceRoutine : IEnumerator
        {
            public TaskHandle Handle;
            Graphic _image;
            DiceView2D _face;
            Color _from, _to;
            float _duration, _delay, _time;
            /// <summary>
            /// _state 0 waits out the delay, 1 begins the work, 2 draws a step, 4 adds the frame
            /// time and 3 is finished.
            /// </summary>
            int _side, _state;
            // One wait kept per kind: a routine serves fades and sides by turns.
            WaitSeconds _fadeWait, _sideWait;

            /// <summary>
            /// Rewinds the routine to state 0. Clearing _face matters, since MoveNext tells a fade
            /// from a side change by whether _face is null.
            /// </summary>
            public DiceRoutine Fade(Graphic image, Color to, float duration, float delay)
            {
                _image = image; _face = null; _to = to; _duration = duration; _delay = delay; _state = 0;
                return this;
            }

            public DiceRoutine ShowSide(DiceView2D face, int side, float delay)
            {
                _image = null; _face = face; _side = side; _delay = delay; _state = 0;
                return this;
            }

            public object Current { get; private set; }

            public bool MoveNext()
            {
                Current = null;
                switch (_state)
                {
                    case 0:
                        _state = 1;
                        if (_delay > 0)
                        {
                            ref var wait = ref _face != null ? ref _sideWait : ref _fadeWait;
                            // The kept wait is replaced only when the delay differs, so rolls of
                            // equal length reuse it.
                            if (wait == null || wait.Seconds != _delay) wait = new WaitSeconds(_delay);
                            Current = wait;
                            return true;
                        }
                        goto case 1;
                    case 1:
                        if (_face != null)
                        {
                            _state = 3;
                            if (_face.Alive()) _face.SetSide(_side);
                            return End();
                        }
                        if (!_image.Alive()) return End();
                        // The start colour is read after the delay, so the fade-in begins from
                        // what the fade-out left, not from the colour at the time of the call.
                        _from = _image.Color;
                        _time = 0f;
                        _state = 2;
                        goto case 2;
                    case 2:
                        // With a duration of 0.05 and frames of 0.02 seconds, the steps draw at 0,
                        // 0.4 and 0.8 of the way; the next time, 0.06, is past the end and sets
                        // the exact target colour.
                        if (_time > _duration)
                        {
                            if (_image.Alive()) _image.Color = _to;
                            return End();
                        }
                        if (!_image.Alive()) return End();
                        _image.Color = Color.Lerp(_from, _to, _duration <= 0 ? 1f : _time / _duration);
                        _state = 4;
                        return true;
                    case 4:
                        // Time is added on resuming, so the frame that has just passed is counted
                        // before the next step is drawn.
                        _time += Time.DeltaTime;
                        _state = 2;
                        goto case 2;
                    default:
                        return false;
                }
            }

            /// <summary>
            /// Drops the references so that an idle routine in the list does not hold on to an
            /// image or face; state 3 makes further MoveNext calls return false.
            /// </summary>
            bool End()
            {
                _state = 3;
                _image = null;
                _face = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }
    }
}
