using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>A die face thrown from the dice to the booked box, with a fading trail and a landing burst.</summary>
    public class DiceProjectileView : Component
    {
        /// <summary>Seconds a projectile stays after it lands.</summary>
        public const float DestroyDelay = 2f;

        public Image Dice;
        public Node Content;
        public Node VFXGroup;
        public TrailRenderer Trail;
        public AbstractAnimation OnLaunchAnimation;

        public bool HasLanded { get; private set; }

        public void SetDiceImage(Sprite sprite)
        {
            if (Dice.Alive()) Dice.Sprite = sprite;
        }

        public void Launch(Transform target, float time, float delay) => StartTask(LaunchTask(target, time, delay));

        public IEnumerator LaunchTask(Transform target, float time, float delay)
        {
            if (delay > 0) yield return new WaitSeconds(delay);
            var start = Content.Transform.Position;
            var startColour = Trail.Alive() ? Trail.StartColor : Color.White;
            if (OnLaunchAnimation.Alive()) OnLaunchAnimation.Play();
            var end = new Color(1, 1, 1, 0);
            float elapsed = 0f;
            while (elapsed <= time)
            {
                float t = DiceView3D.Ease(time <= 0 ? 1f : elapsed / time);
                var to = target != null && target.Node.Alive() ? target.Position : start;
                Content.Transform.Position = System.Numerics.Vector3.Lerp(start, to, t);
                if (Trail.Alive()) Trail.StartColor = Color.Lerp(startColour, end, t);
                yield return null;
                elapsed += Time.DeltaTime;
            }
            if (VFXGroup.Alive())
            {
                VFXGroup.SetActive(true);
                foreach (var p in VFXGroup.GetComponentsInChildren<ParticleSystem>()) p.Play();
            }
            if (target != null && target.Node.Alive()) Content.Transform.Position = target.Position;
            if (Dice.Alive()) Dice.Node.SetActive(false);
            HasLanded = true;
            Destroy(Node, DestroyDelay);
        }
    }
}
