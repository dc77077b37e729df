using System.Collections;
using System.Globalization;
using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Kavlo.UI.View
{
    /// <summary>Throws a "+score" label from its spawn point to a position, shrinking on the way.</summary>
    public class ScoreProjectileManager : Component
    {
        public const float EndScale = 0.6f;

        public ScoreProjectileView ProjectileRef;
        public Node SpawnPoint;
        public float FlyTime = 0.5f;
        public float LaunchTime = 0.15f;

        /// <summary>The new projectile, or null without a template.</summary>
        public ScoreProjectileView Launch(int score, Vector3 endPosition)
        {
            if (!ProjectileRef.Alive()) return null;
            var node = EngineObject.Instantiate(ProjectileRef.Node, SpawnPoint.Alive() ? SpawnPoint : Node, false);
            node.Transform.LocalPosition = Vector3.Zero;
            var view = node.GetComponent<ScoreProjectileView>();
            // A label lives about a second: painted from the style as it starts, it follows no change, so
            // the style's receiver lists are not copied when it goes (mid-roll).
            if (view != null) view.EnvironmentFollowDisabled = true;
            node.SetActive(true);
            // Its exit plays during the next roll: its runs are made now, with the copy.
            if (view != null) { Ready(view.EnterAnimation); Ready(view.ExitAnimation); }
            view.SetScore(score);
            StartTask(FlightTask(view, endPosition));
            return view;
        }

        static void Ready(AbstractAnimation animation) { if (animation is Vesk.Animations.Generic.PlayableAnimation p && p.Alive()) p.Prepare(); }

        IEnumerator FlightTask(ScoreProjectileView view, Vector3 endPosition)
        {
            if (view.EnterAnimation.Alive()) yield return view.EnterAnimation.PlayStepByStep();
            if (LaunchTime > 0) yield return new WaitSeconds(LaunchTime);
            if (!view.Alive()) yield break;
            var t = view.Node.Transform;
            var start = t.Position;
            var startScale = t.LocalScale;
            var endScale = startScale * EndScale;
            float time = 0f;
            while (true)
            {
                yield return null;
                if (!view.Alive()) yield break;
                time += Time.DeltaTime;
                if (time > FlyTime) break;
                float k = FlyTime <= 0 ? 1f : time / FlyTime;
                t.Position = Vector3.Lerp(start, endPosition, k);
                t.LocalScale = Vector3.Lerp(startScale, endScale, k);
            }
            t.Position = endPosition;
            t.LocalScale = endScale;
            view.HasArrived = true;
            if (view.ExitAnimation.Alive()) yield return view.ExitAnimation.PlayStepByStep();
            if (view.Alive()) Destroy(view.Node);
        }
    }
}
