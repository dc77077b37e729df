using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Quillbrook.LiveOps.UI.View
{
    /// <summary>One phase's face of the main menu's live-event card: the event's name and its countdown.</summary>
    public class CardStateView : Component
    {
        public Text TVName;
        public EventTimerView TimerView;
        public List<Node> Content = new List<Node>();

        public void SetActive(bool state)
        {
            Node.SetActive(state);
            foreach (var n in Content) if (n.Alive()) n.SetActive(state);
        }
    }
}
