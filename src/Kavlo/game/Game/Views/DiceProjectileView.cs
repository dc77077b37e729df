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
        /// <summary>The landing burst under <see cref="VFXGroup"/>.</summary>
        public ParticleSystem Sparks;
        public TrailRenderer Trail;
        public AbstractAnimation OnLaunchAnimation;

        public bool HasLanded { get; private set; }

        /// <summary>A shown copy of the template under parent; null without a template.</summary>
        public static DiceProjectileView Spawn(DiceProjectileView template, Node parent)
        {
            if (!template.Alive()) return null;
            var node = EngineObject.Instantiate(template.Node, parent, false);
            node.SetActive(true);
            var view = node.GetComponent<DiceProjectileView>();
            // It flies and lands while the next roll may tumble: its buffers are made with the throw.
            if (view.Sparks.Alive()) view.Sparks.Prepare();
            if (view.Trail.Alive()) view.Trail.Prepare();
            return view;
        }

        /// <summary>Throws each die's face, from where it lies, into the target one after another.</summary>
        public static void ThrowDice(DiceView[] dice, Transform target, Func<DiceProjectileView> create, float seconds, float interval)
        {
            for (int i = 0; i < 5 && i < dice.Length; i++)
            {
                var p = create();
                if (p == null) break;
                var face = dice[i].Dice2D.Alive() ? dice[i].Dice2D.IVCurrentSide : null;
                if (face.Alive())
                {
                    p.Content.Transform.Position = face.Transform.Position;
                    p.SetDiceImage(face.Sprite);
                }
                p.Launch(target, seconds, interval * i);
            }
        }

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
                if (Sparks.Alive()) Sparks.Play();
            }
            if (target != null && target.Node.Alive()) Content.Transform.Position = target.Position;
            if (Dice.Alive()) Dice.Node.SetActive(false);
            HasLanded = true;
            Destroy(Node, DestroyDelay);
        }
    }
}
