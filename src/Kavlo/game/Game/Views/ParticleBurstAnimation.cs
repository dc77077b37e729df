/*
 * Hooks a particle system into an animation sequence: the base class's init callback starts
 * Target, which is skipped when it isn't alive.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.Animations.Generic;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>Plays a particle burst as an animation step.</summary>
    public class ParticleBurstAnimation : BaseAnimation
    {
        public ParticleSystem Target;
        protected override void OnAnimationInit() { if (Target.Alive()) Target.Play(); }
    }
}
