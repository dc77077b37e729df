using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>Sets sizes or positions: of children (groups) or of itself (fitters).</summary>
    public interface ILayoutController
    {
        void SetLayoutHorizontal();
        void SetLayoutVertical();
    }
}
