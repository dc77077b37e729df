using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Quillbrook.LiveOps.UI.View
{
    /// <summary>A countdown label that hides itself once the time is up.</summary>
    public class EventTimerView : Component
    {
        public Text TVTimer;

        public void SetTimeRemains(string text)
        {
            if (string.IsNullOrEmpty(text)) { Node.SetActive(false); return; }
            if (TVTimer.Alive()) TVTimer.Value = text;
        }
    }
}
