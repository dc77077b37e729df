using System.Collections;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>One toast.</summary>
    public class ConsoleMessageView : EnvironmentView
    {
        public TextArray MessageText;
        public Image Background;
        public Image Shadow;
        public AbstractAnimation EnterAnimation;
        public AbstractAnimation ExitAnimation;

        public void SetMessage(string message)
        {
            if (MessageText.Alive()) MessageText.Text = message;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.Game != null && Background.Alive()) Background.Color = style.Game.GameActionAccentColor;
        }
    }
}
