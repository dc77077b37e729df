/*
 * Styles a dialog button from s.Dialog, with IsAccentButton choosing between the accent and main
 * colours for background and content alike.
 */
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.UIKit;

namespace Kavlo.UI.View
{
    public class StyleableDialogButtonView : EnvironmentView
    {
        public bool IsAccentButton;
        public Image Background;
        public Image Shadow;
        public List<Graphic> Content = new List<Graphic>();
        public Color ContentColor;

        protected override void OnApplicationStlyeChanged(ApplicationStyle s)
        {
            TextRoles.Sprite(Background, s.Dialog.ButtonBackgroundSprite);
            TextRoles.Paint(Background, IsAccentButton ? s.Dialog.ButtonAccentBackgroundColor : s.Dialog.ButtonMainBackgroundColor);
            SetContentColor(IsAccentButton ? s.Dialog.ButtonAccentContentColor : s.Dialog.ButtonMainContentColor);
        }

        /// <summary>
        /// Keeps the colour in ContentColor as well as painting, so it can be read back later. A
        /// style change calls this too and replaces a colour set by hand.
        /// </summary>
        public void SetContentColor(Color color)
        {
            ContentColor = color;
            TextRoles.Paint(Content, color);
        }
    }
}
