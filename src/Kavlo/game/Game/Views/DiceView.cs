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
            if (IsVisible == visible) return;
            IsVisible = visible;
            if (visible)
            {
                if (OnEnterAnimation.Alive() && !OnEnterAnimation.IsPlaying) OnEnterAnimation.Play();
                else if (!OnEnterAnimation.Alive() && Body.Alive()) Body.SetActive(true);
                if (IsFrozen && IndicatorFrozen.Alive() && !OnFrozenAnimation.Alive()) IndicatorFrozen.Node.SetActive(true);
            }
            else
            {
                if (OnEnterAnimation.Alive() && OnEnterAnimation.IsPlaying) OnEnterAnimation.Stop();
                if (Body.Alive()) Body.SetActive(false);
                if (IndicatorFrozen.Alive()) IndicatorFrozen.Node.SetActive(false);
            }
        }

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

        public void RotateTo(int side, float duration)
        {
            Side = side;
            Rotate(side, duration);
        }

        public void Rotate(int side, float duration)
        {
            if (!Node.ActiveInHierarchy)
            {
                if (Dice2D.Alive()) Dice2D.SetSide(side);
                if (Dice3D.Alive()) Dice3D.SetSide(side);
                return;
            }
            if (Dice2D.Alive() && Dice2D.IVCurrentSide.Alive())
            {
                var image = Dice2D.IVCurrentSide;
                var transparent = image.Color.WithAlpha(0f);
                var opaque = image.Color.WithAlpha(1f);
                StartTask(AnimateImageColor(image, transparent, FadeOutSeconds, 0f));
                StartTask(AnimateImageColor(image, opaque, FadeInSeconds, duration - FadeOutSeconds));
                StartTask(ShowSideLater(side, 0.1f));
            }
            if (Dice3D.Alive()) Dice3D.RotateTo(side, duration);
        }

        IEnumerator ShowSideLater(int side, float delay)
        {
            yield return new WaitSeconds(delay);
            if (Dice2D.Alive()) Dice2D.SetSide(side);
        }

        public static IEnumerator AnimateImageColor(Graphic image, Color to, float duration, float delay)
        {
            if (delay > 0) yield return new WaitSeconds(delay);
            if (!image.Alive()) yield break;
            var from = image.Color;
            float time = 0f;
            while (time <= duration)
            {
                if (!image.Alive()) yield break;
                image.Color = Color.Lerp(from, to, duration <= 0 ? 1f : time / duration);
                yield return null;
                time += Time.DeltaTime;
            }
            if (image.Alive()) image.Color = to;
        }
    }
}
