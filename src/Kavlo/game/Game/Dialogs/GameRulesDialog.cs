/*
 * Shows the rules as one block of text and lets the player ask for the tutorial. The dialog does
 * not start the tutorial itself: it closes with RequestTutorial and leaves the next step to
 * whoever reads the result. BuildTemplate joins the localized rule lines and creates the two
 * buttons that OnCreate binds.
 */
using System.Numerics;
using Kavlo.Presentation.Game;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Flow;
using Vesk.Localizations;
using Vesk.UIKit;
using Kavlo.UI.Templates;
using Vesk.UI.View;

namespace Kavlo.UI.Game
{
    /// <summary>The rules of the game, with a way into the tutorial.</summary>
    [DialogPrefab("Dialogs/GameRulesDialog")]
    public class GameRulesDialog : AbstractDialog
    {
        /// <summary>
        /// None is the zero value, which stands for leaving through the close button, where no
        /// result is set.
        /// </summary>
        public enum DialogResult { None = 0, RequestTutorial = 1 }

        public Button BtnTutorial, BtnClose;

        public static GameRulesDialog Show() => DialogManager.CreateDialog<GameRulesDialog>();

        protected override void OnCreate()
        {
            // The result is set before Close so that it is in place when the closing is handled.
            // The Sleeping check drops taps that come while the dialog is not active.
            if (BtnTutorial.Alive()) BtnTutorial.OnClick.AddListener(() => { if (Sleeping) return; Result = DialogResult.RequestTutorial; Close(); });
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        internal static Node BuildTemplate()
        {
            var b = GameDialogKit.Build<GameRulesDialog>("GameRulesDialog", DialogText.Of(StringID.Rules, "Rules"), new Vector2(960, 1640), badge: false);
            var d = b.Parts.Root.GetComponent<GameRulesDialog>();
            var ids = new[] { StringID.Rules1, StringID.Rules2, StringID.Rules3, StringID.Rules4, StringID.Rules5, StringID.Rules6, StringID.Rules7, StringID.Rules8,
                StringID.Rules9, StringID.Rules10, StringID.Rules11, StringID.Rules12, StringID.Rules13, StringID.Rules14 };
            // Lines keep the order of ids, and empty translations are dropped so they leave no
            // blank lines. The texts are looked up when the template is built, so the language in
            // force at that moment decides the wording.
            var text = string.Join("\n", ids.Select(id => LocalizationUtils.ToText(id)).Where(s => !string.IsNullOrEmpty(s)));
            var body = new Node("RulesText", b.Body);
            // The insets leave room for the tutorial button at the foot and the title at the top.
            body.RectTransform.Stretch(70, 230, 70, 190);
            var t = body.AddComponent<Text>();
            t.Value = text; t.FontSize = 34; t.LineSpacing = 1.15f; t.Color = b.Palette.Message;
            t.Alignment = TextAnchor.UpperLeft; t.RaycastTarget = false;
            // Longer translations shrink from size 34 down to 22 at the least to fit the fixed
            // area, as the text does not scroll.
            t.ResizeTextForBestFit = true; t.ResizeTextMinSize = 22; t.ResizeTextMaxSize = 34;
            d.BtnTutorial = GameDialogKit.PillButton(b, b.Body, DialogText.Of(StringID.StartTutorial, "Start tutorial"), new Vector2(640, 124), new Vector2(0, 120), true, new Vector2(0.5f, 0f));
            d.BtnClose = GameDialogKit.CloseButton(b);
            return b.Parts.Root;
        }
    }
}
