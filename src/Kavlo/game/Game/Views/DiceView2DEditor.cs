using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>Shows a fixed face wherever a template places it.</summary>
    public class DiceView2DEditor : Component
    {
        public DiceView2D Target;
        public int Side;

        protected override void Start()
        {
            if (Target.Alive()) Target.SetSide(Side);
        }
    }
}
