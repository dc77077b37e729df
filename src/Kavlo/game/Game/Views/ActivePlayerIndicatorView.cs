using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.View.Kavlo;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>The turn-time ring: its fill is the share of the turn left.</summary>
    public class ActivePlayerIndicatorView : Component
    {
        public Image Background;
        public Image Progress;

        public void SetProgress(float progress)
        {
            if (Progress.Alive()) Progress.FillAmount = progress;
        }
    }
}
