using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Internal
{
    /// <summary>One ad network of the testers' panel: black while it serves, red when left out.</summary>
    public class AdsButton : Component
    {
        public static readonly Color EnabledColor = Color.Black;
        public static readonly Color DisabledColor = Color.Hex("#D32F2F");

        public Button SelfButton;
        public Image Background;
        public Text NetworkName;
        public bool NetworkEnabled;

        public UIEvent OnClick => SelfButton.OnClick;

        public void SetEnabled(bool enabled)
        {
            NetworkEnabled = enabled;
            if (Background.Alive()) Background.Color = enabled ? EnabledColor : DisabledColor;
        }
    }
}
