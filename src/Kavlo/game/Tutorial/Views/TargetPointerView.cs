using Kavlo.Runtime;

namespace Kavlo.UI.Tutorial
{
    /// <summary>Marks a die or a box the tutorial wants the player to tap; its look and motion are in its template.</summary>
    public class TargetPointerView : Component
    {
    }
}
