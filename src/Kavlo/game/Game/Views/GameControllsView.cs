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
        public AnimationCurve Curve = AnimationCurve.EaseInOut(0f, 0f, 0.25f, 1f);
        public GameControllsStateProperties RollStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties RollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties BonusRollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties ReRollnPlayStateProperties = new GameControllsStateProperties();
        public GameControllsStateProperties PlayStateProperties = new GameControllsStateProperties();
        public Text[] TVRollsRemains;
        public Text[] TVBonusRollPrice;
        public Text[] TVReRollPrice;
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
            bool animate = Node.ActiveInHierarchy && Application.IsPlaying;
            var p = GetActualStateProperties();
            var tasks = new[]
            {
                ApplyStateParams(BtnPlay, p.BtnPlayState, animate),
                ApplyStateParams(BtnRoll, p.BtnRollState, animate),
                ApplyStateParams(BtnBonusRoll, p.BtnBonusRollState, animate),
                ApplyStateParams(BtnReRoll, p.BtnReRollState, animate),
            };
            if (animate)
            {
                CurrentAnimation?.Dispose();
                CurrentAnimation = new CompositeCoroutine(this);
                foreach (var t in tasks) CurrentAnimation.Add(StartTask(t));
            }
            else foreach (var t in tasks) t.MoveNext();
        }

        public IEnumerator ApplyStateParams(GameButtonView button, GameButtonStateProperties p, bool animate)
        {
            if (!button.Alive() || p == null) yield break;
            var rt = button.RectTransform;
            bool visible = p.Visible;
            bool appearing = !button.Node.ActiveSelf && p.Visible;
            bool disappearing = button.Node.ActiveSelf && !p.Visible;
            var fromPos = appearing ? p.StartPosition : rt.AnchoredPosition;
            var toPos = disappearing ? p.StartPosition : p.EndPosition;
            var fromSize = appearing ? p.StartSize : rt.SizeDelta;
            var toSize = disappearing ? p.StartSize : p.EndSize;
            var fromScale = rt.LocalScale;
            var toScale = p.Visible ? Vector3.One : new Vector3(0, 1, 1);
            float elapsed = 0f;
            float duration = Curve.Length > 0 ? Curve.LastTime : 0f;
            if (appearing) button.Node.SetActive(true);
            if (animate)
            {
                while (elapsed < duration)
                {
                    float f = Curve.Evaluate(elapsed);
                    rt.AnchoredPosition = fromPos + (toPos - fromPos) * f;
                    rt.LocalScale = fromScale + (toScale - fromScale) * f;
                    rt.SizeDelta = fromSize + (toSize - fromSize) * f;
                    yield return null;
                    elapsed += Time.DeltaTime;
                }
            }
            button.Node.SetActive(visible);
            rt.AnchoredPosition = toPos;
            rt.LocalScale = toScale;
            rt.SizeDelta = toSize;
        }

        public void SetBonusRollPrice(int price) => SetTexts(TVBonusRollPrice, price);
        public void SetReRollPrice(int price) => SetTexts(TVReRollPrice, price);
        public void SetRollRemains(int remains) => SetTexts(TVRollsRemains, remains);

        static void SetTexts(Text[] texts, int value)
        {
            if (texts == null) return;
            var s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var t in texts) if (t.Alive()) t.Value = s;
        }
    }
}
