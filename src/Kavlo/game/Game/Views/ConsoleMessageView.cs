/*
 * Fills a toast with its text and, on a change of application style, tints its background with the
 * game accent colour; a missing text, background or style skips that step.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    /// <summary>One toast.</summary>
    public class ConsoleMessageView : TimedMessageView
    {
        public TextArray MessageText;

        public override void SetMessage(string message)
        {
            if (MessageText.Alive()) MessageText.Text = message;
        }

        protected override void OnApplicationStlyeChanged(ApplicationStyle style)
        {
            if (style?.Game != null && Background.Alive()) Background.Color = style.Game.GameActionAccentColor;
        }
    }
}
