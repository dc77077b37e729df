/*
 * Picks a set of button places by State and brings the four buttons there. SetState leads to
 * InvalidateState, which arms one ButtonMove per button and either runs it as a task along Curve
 * or finishes it in a single step. The moves are kept between states, so a running one is stopped
 * before it is armed again. Playable, the prices and the remaining rolls are passed straight to
 * the buttons and labels and play no part in the layout.
 */
using System.Collections;
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Utils;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>
    /// The four buttons under a player's dice (Roll, Play, bonus roll, re-roll), moved, resized and
    /// shown or hidden between the layouts of the turn's states along a curve.
    /// </summary>
    public partial class GameControllsView : Component
    {
        /// <summary>One button in one state: where it rests, and where it comes from and goes to.</summary>
        [Serializable]
        public class GameButtonStateProperties
        {
            public bool Visible;
            /// <summary>
            /// The End pair is the resting place and size while shown; the Start pair is where an
            /// appearing button begins and a disappearing one ends.
            /// </summary>
            public Vector2 StartSize, EndSize, StartPosition, EndPosition;
        }

        [Serializable]
        public class GameControllsStateProperties
        {
            public GameButtonStateProperties BtnPlayState = new GameButtonStateProperties();
            public GameButtonStateProperties BtnRollState = new GameButtonStateProperties();
            public GameButtonStateProperties BtnBonusRollState = new GameButtonStateProperties();
            public GameButtonStateProperties BtnReRollState = new GameButtonStateProperties();
        }

        public GameButtonView BtnPlay, BtnRoll, BtnBonusRoll, BtnReRoll;
        public bool Playable;
        public GameControllsState State;
        /// <summary>
        /// Its time axis is in seconds and the time of its last key is the length of a move, here
        /// 0.25.
        /// </summary>
        public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f);
        public GameControllsStateProperties RollStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties RollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties BonusRollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties ReRollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties PlayStateProperties = new GameControllsStateProperties();
        public Text[] TVRollsRemains;
        public Text[] TVBonusRollPrice;
        public Text[] TVReRollPrice;
        /// <summary>
        /// Gathers the tasks of the current animated layout, so that the next one can stop them
        /// together.
        /// </summary>
        [NonSerialized] public CompositeCoroutine CurrentAnimation;

        public void SetPlayable(bool playable)
        {
            Playable = playable;
            SetBtnPlayable(BtnPlay, playable);
            SetBtnPlayable(BtnRoll, playable);
            SetBtnPlayable(BtnBonusRoll, playable);
            SetBtnPlayable(BtnReRoll, playable);
        }

        public static void SetBtnPlayable(GameButtonView button, bool playable)
        {
            if (button.Alive()) button.SetPlayable(playable);
        }

        public void SetState(GameControllsState state)
        {
            State = state;
            InvalidateState();
        }

        /// <summary>
        /// A state without a case of its own gets the roll layout.
        /// </summary>
        public GameControllsStateProperties GetActualStateProperties() => State switch
        {
            GameControllsState.RollnPlay => RollnPlayStateProperties,
            GameControllsState.BonusRollnPlay => BonusRollnPlayStateProperties,
            GameControllsState.ReRollnPlay => ReRollnPlayStateProperties,
            GameControllsState.Play => PlayStateProperties,
            _ => RollStateProperties,
        };

        public void InvalidateState()
        {
            // On an inactive node, or outside play, the buttons are put in place at once and no
            // task is started.
            bool animate = Node.ActiveInHierarchy && Application.IsPlaying;
            var p = GetActualStateProperties();
            if (animate)
            {
                if (CurrentAnimation == null) CurrentAnimation = new CompositeCoroutine(this);
                else CurrentAnimation.Dispose();
            }
            // Every roll sets the state again: the moves are kept, one per button (the last run stopped above).
            _moves ??= new[] { new ButtonMove(this), new ButtonMove(this), new ButtonMove(this), new ButtonMove(this) };
            Move(_moves[0], BtnPlay, p.BtnPlayState, animate);
            Move(_moves[1], BtnRoll, p.BtnRollState, animate);
            Move(_moves[2], BtnBonusRoll, p.BtnBonusRollState, animate);
            Move(_moves[3], BtnReRoll, p.BtnReRollState, animate);
        }

        [NonSerialized] ButtonMove[] _moves;

        void Move(ButtonMove move, GameButtonView button, GameButtonStateProperties p, bool animate)
        {
            // Arm overwrites the fields that a running task reads, so the task has to end first.
            // This also covers the unanimated path, where CurrentAnimation isn't touched.
            if (move.Handle != null && move.Handle.IsRunning) StopTask(move.Handle);
            move.Arm(button, p, animate);
            // A button already where the state puts it is set at once: no frames of unchanged places.
            if (!animate || move.Still) { move.MoveNext(); return; }
            var task = StartTask(move, move.Handle);
            if (task == null) return;
            move.Handle = task;
            // CurrentAnimation can't be null here, because InvalidateState creates it whenever
            // animate is true.
            CurrentAnimation.Coroutines.Add(task);
        }

        /// <summary>One button from where it is to where a state puts it (shown or hidden), along the curve when animated.</summary>
        sealed class ButtonMove : IEnumerator
        {
            readonly GameControllsView _view;
            public TaskHandle Handle;
            GameButtonView _button;
            RectTransform _rt;
            bool _visible, _animate;
            Vector2 _fromPos, _toPos, _fromSize, _toSize;
            Vector3 _fromScale, _toScale;
            float _elapsed, _duration;
            int _state;

            public ButtonMove(GameControllsView view) { _view = view; }

            /// <summary>Nothing to animate: the button stays shown or hidden, at its place, size and scale.</summary>
            public bool Still { get; private set; }

            public void Arm(GameButtonView button, GameButtonStateProperties p, bool animate)
            {
                _state = 0;
                _animate = animate;
                // A missing button counts as still, so Move makes a single MoveNext call, which
                // ends at once.
                if (!button.Alive() || p == null) { _button = null; Still = true; return; }
                _button = button;
                _rt = button.RectTransform;
                _visible = p.Visible;
                // Read from the node, not from the previous state: a button caught halfway through
                // hiding is still active, so it returns from where it is instead of jumping to
                // StartPosition.
                bool appearing = !button.Node.ActiveSelf && p.Visible;
                bool disappearing = button.Node.ActiveSelf && !p.Visible;
                _fromPos = appearing ? p.StartPosition : _rt.AnchoredPosition;
                _toPos = disappearing ? p.StartPosition : p.EndPosition;
                _fromSize = appearing ? p.StartSize : _rt.SizeDelta;
                _toSize = disappearing ? p.StartSize : p.EndSize;
                _fromScale = _rt.LocalScale;
                // Hiding squeezes the width to nothing and keeps the height. As the scale stays at
                // (0, 1, 1) afterwards, the next appearance grows from there.
                _toScale = p.Visible ? Vector3.One : new Vector3(0, 1, 1);
                _elapsed = 0f;
                // An empty curve gives a duration of 0, and the move ends on its first step.
                _duration = _view.Curve.Length > 0 ? _view.Curve.LastTime : 0f;
                Still = !appearing && !disappearing && _fromPos == _toPos && _fromSize == _toSize && _fromScale == _toScale;
            }

            public object Current => null;

            public bool MoveNext()
            {
                if (_state == 0)
                {
                    if (_button == null) { _state = 2; return false; }
                    // Switched on before the first frame of the move, or an appearing button would
                    // stay unseen until the end.
                    if (!_button.Node.ActiveSelf && _visible) _button.Node.SetActive(true);
                    _state = 1;
                }
                else if (_state == 1) _elapsed += Time.DeltaTime;
                else return false;
                if (_animate && !Still && _elapsed < _duration)
                {
                    // The curve's value is the share of the way covered: at 0.5, a move from (0,
                    // 0) to (100, 0) stands at (50, 0).
                    float f = _view.Curve.Evaluate(_elapsed);
                    _rt.AnchoredPosition = _fromPos + (_toPos - _fromPos) * f;
                    _rt.LocalScale = _fromScale + (_toScale - _fromScale) * f;
                    _rt.SizeDelta = _fromSize + (_toSize - _fromSize) * f;
                    return true;
                }
                _state = 2;
                // The end values are written exactly, whatever the curve's last value is, and a
                // disappearing button is switched off only now, once its move has been seen.
                _button.Node.SetActive(_visible);
                _rt.AnchoredPosition = _toPos;
                _rt.LocalScale = _toScale;
                _rt.SizeDelta = _toSize;
                // The move outlives its run, so it lets go of the button until it is armed again.
                _button = null;
                _rt = null;
                return false;
            }

            public void Reset() => throw new NotSupportedException();
        }

        public void SetBonusRollPrice(int price) => SetTexts(TVBonusRollPrice, price);
        public void SetReRollPrice(int price) => SetTexts(TVReRollPrice, price);
        public void SetRollRemains(int remains) => SetTexts(TVRollsRemains, remains);

        static void SetTexts(Text[] texts, int value)
        {
            if (texts == null) return;
            // The text is made once for all labels, in the same digits and sign whatever the
            // device's language.
            var s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var t in texts) if (t.Alive()) t.Value = s;
        }
    }
}
