using Kavlo.Runtime;

namespace Vesk.Test
{
    /// <summary>An empty component kept for scenes that carry it; no scene needs it.</summary>
    public class FlowTest : Component
    {
        protected override void Start() { }
    }
}
