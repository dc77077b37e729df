/*
 * Shows a dialog that offers to continue a saved game or start a new one, and reports the choice
 * as its result. Show registers the template if needed and passes the preview as an argument,
 * which OnCreate turns into the score line. BuildTemplate makes the node tree once per
 * registration and stores the controls in the dialog's fields. The advertisement slot is filled
 * when the dialog enters and emptied when it exits.
 */
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Presentation.Model.Game;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Common;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;
using Vesk.Localizations;
using Vesk.UIKit;
using static Kavlo.UI.Templates.UIBuild;

namespace Kavlo.UI.MainMenu
{
    /// <summary>Asks whether to continue the saved game of a variant (its score shown) or start anew.</summary>
    [DialogPrefab(Path)]
    public class StartGameDialog : AbstractDialog
    {
        public const string Path = "Dialogs/StartGameDialog";
        public const string ArgsGamePreview = "game-preview";
        public const string MrecPlacement = "mrec-new-game";

        public enum DialogResult { None = 0, StartNewGame = 1, ContinueGame = 2 }

        public MrecView Mrec;
        public Button BtnClose;
        public Button BtnStartNewGame;
        public Button BtnContinueGame;
        public Text CurrentGamePreview;

        public static StartGameDialog Show(SaveGamePreview preview)
        {
            // Must come before CreateDialog, which relies on the template registered under Path.
            EnsureRegistered();
            return DialogManager.CreateDialog<StartGameDialog>(args => args.Set(ArgsGamePreview, preview));
        }

        /// <summary>
        /// Null when no preview was passed; PreviewText then yields an empty line.
        /// </summary>
        public SaveGamePreview GamePreview => GetArgs().Get<SaveGamePreview>(ArgsGamePreview, null);

        /// <summary>"YOU 45 - 30 OPP" for Classic, "SCORE - 45" for the games played alone.</summary>
        public static string PreviewText(SaveGamePreview preview)
        {
            if (preview == null) return "";
            var text = preview.Game == GameVariant.Classic
                ? LocalizationUtils.ToText(StringID.You) + " " + preview.MainPlayerScore + " - " + preview.OpponentPlayerScore + " " + LocalizationUtils.ToText(StringID.Opp)
                : LocalizationUtils.ToText(StringID.Score) + " - " + preview.MainPlayerScore;
            // Upper-cases the localized words too, by invariant rules rather than the player's
            // culture.
            return text.ToUpperInvariant();
        }

        protected override void OnCreate()
        {
            // Closes without setting Result, so neither answer is reported.
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
            if (BtnStartNewGame.Alive()) BtnStartNewGame.OnClick.AddListener(() => Answer(DialogResult.StartNewGame));
            if (BtnContinueGame.Alive()) BtnContinueGame.OnClick.AddListener(() => Answer(DialogResult.ContinueGame));
            if (CurrentGamePreview.Alive()) CurrentGamePreview.Value = PreviewText(GamePreview);
        }

        void Answer(DialogResult result)
        {
            if (Sleeping) return;
            // Set before Close, so that whoever handles the closing can read the answer.
            Result = result;
            Close();
        }

        protected override void OnDialogEnter() { if (Mrec.Alive()) Mrec.DisplayAd(MrecPlacement); }
        protected override void OnDialogExit() { if (Mrec.Alive()) Mrec.HideAd(); }

        /// <summary>
        /// Can be called repeatedly: the template is registered only when Path has none yet.
        /// </summary>
        public static void EnsureRegistered()
        {
            SmallDialogTemplates.EnsureRegistered();
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }

        internal static Node BuildTemplate()
        {
            var parts = DialogTemplateKit.Build<StartGameDialog>("StartGameDialog", new DialogLayout
            {
                Title = LocalizationUtils.ToText(StringID.StrContinue) + "?",
                Message = LocalizationUtils.ToText(StringID.AskContinuePreviousGame),
                Primary = LocalizationUtils.ToText(StringID.StrContinue).ToUpperInvariant(),
                Secondary = LocalizationUtils.ToText(StringID.StartNew).ToUpperInvariant(),
                PanelSize = new Vector2(900, 1260),
            });
            var dialog = parts.Root.GetComponent<StartGameDialog>();
            // Continue is the primary button and the new game the secondary one, matching the
            // captions in the layout above.
            dialog.BtnContinueGame = parts.PrimaryButton;
            dialog.BtnStartNewGame = parts.SecondaryButton;
            // The insets leave the message 88 units of the 1260-unit panel (1260 - 940 - 232). It
            // ends 320 below the top, 30 above the score pill.
            parts.Message.RectTransform.Stretch(64, 940, 64, 232);
            var p = SmallDialogKit.Palette();
            // Collects the graphics added by hand for FadeWithPanel at the end. A new graphic has
            // to be added here too, or it is left out of that call.
            var extra = new List<Graphic>();

            // Covers 350 to 470 units below the panel's top.
            var score = Rect(parts.Panel, "Preview", new Vector2(760, 120), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(0.5f, 1));
            var pill = Image(score, Shape("button-pill"), p.Border.WithAlpha(0.45f), sliced: true);
            // Left empty in the template, since the score is known only when OnCreate reads the
            // preview.
            dialog.CurrentGamePreview = Label(Fill(score, "Text"), "", 60, p.Title, bold: true);
            dialog.CurrentGamePreview.CharacterSpacing = 2;
            extra.Add(pill);
            extra.Add(dialog.CurrentGamePreview);

            // The medium rectangle's place; its own picture shows while no advertisement covers it.
            var mrecNode = Rect(parts.Panel, "Mrec", Vesk.Ads.AdStandarts.MrecSlot, new Vector2(0.5f, 0), new Vector2(0, 760), new Vector2(0.5f, 1));
            dialog.Mrec = mrecNode.AddComponent<MrecView>();
            var content = Fill(mrecNode, "Content");
            // Tells the view which node holds the substitute picture; the frame, dice and caption
            // are therefore built beneath it.
            dialog.Mrec.Content = content;
            var frame = Image(content, Shape("card-rounded"), p.Border.WithAlpha(0.25f), sliced: true);
            extra.Add(frame);
            // The dice stand at x = -180, 0 and 180, and being 150 wide they leave gaps of 30.
            for (int i = 0; i < 3; i++)
            {
                var die = Image(content, "Die" + i, new Vector2(150, 150), Kavlo.UI.Art.DiceArt.FaceSprite(new[] { 6, 5, 6 }[i], Color.White, Color.Hex("#22302A"), Color.Hex("#C9C2B5"), 160),
                    Color.White, new Vector2(-180 + i * 180, 20));
                // Tilts the outer dice by 0.18 radians, about 10 degrees, in opposite directions;
                // the middle one gets (1 - 1) * 0.18 = 0 and stays upright.
                die.Node.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i - 1) * 0.18f);
                extra.Add(die);
            }
            var caption = Label(content, "Caption", new Vector2(560, 60), "Pick up where you left off", 34, p.Message, new Vector2(0, -160));
            extra.Add(caption);

            // The button has two graphics, its background and the glyph, and both must join the
            // fade.
            dialog.BtnClose = SmallDialogKit.CloseButton(parts.Panel, p, out var glyph);
            extra.Add(dialog.BtnClose.TargetGraphic);
            extra.Add(glyph);
            // Runs last, once the list is complete.
            SmallDialogKit.FadeWithPanel(dialog, extra);
            return parts.Root;
        }
    }
}
