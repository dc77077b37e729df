/*
 * Shows a dialog whose two answer buttons store a DialogResult and close it, while the close
 * button closes it without storing one. Show registers the templates first and then creates the
 * dialog; BuildTemplate supplies the node tree with the buttons already assigned, and OnCreate
 * attaches the click handlers to them.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;

namespace Kavlo.UI.UnsavedChanges
{
    /// <summary>Asks whether to keep the changes before leaving: save, discard, or stay (closed).</summary>
    [DialogPrefab(Path)]
    public class UnsavedChangesDialog : AbstractDialog
    {
        public const string Path = "Dialogs/UnsavedChangesDialog";

        /// <summary>
        /// Through Navigator.ResultOf an answer reads as 1 or 2, and a Result that is still null
        /// reads as 0, the number of None.
        /// </summary>
        public enum DialogResult { None = 0, SaveChanges = 1, CancelChanges = 2 }

        public Button BtnClose;
        public Button BtnSave;
        public Button BtnCancel;

        public static UnsavedChangesDialog Show()
        {
            Kavlo.UI.Common.SmallDialogTemplates.EnsureRegistered();
            return DialogManager.CreateDialog<UnsavedChangesDialog>();
        }

        protected override void OnCreate()
        {
            if (BtnSave.Alive()) BtnSave.OnClick.AddListener(() => Answer(DialogResult.SaveChanges));
            if (BtnCancel.Alive()) BtnCancel.OnClick.AddListener(() => Answer(DialogResult.CancelChanges));
            if (BtnClose.Alive()) BtnClose.OnClick.AddListener(() => { if (!Sleeping) Close(); });
        }

        /// <summary>
        /// Sets Result before Close, so code that runs on closing can already read the answer. A
        /// click while Sleeping is dropped and leaves Result as it was.
        /// </summary>
        void Answer(DialogResult result)
        {
            if (Sleeping) return;
            Result = result;
            Close();
        }

        internal static Node BuildTemplate()
        {
            var parts = DialogTemplateKit.Build<UnsavedChangesDialog>("UnsavedChangesDialog", new DialogLayout
            {
                Title = "Unsaved changes",
                Message = "Keep the changes you made to your profile?",
                Primary = "SAVE",
                Secondary = "DISCARD",
                PanelSize = new Vector2(880, 640),
            });
            var dialog = parts.Root.GetComponent<UnsavedChangesDialog>();
            dialog.BtnSave = parts.PrimaryButton;
            dialog.BtnCancel = parts.SecondaryButton;
            var palette = Common.SmallDialogKit.Palette();
            dialog.BtnClose = Common.SmallDialogKit.CloseButton(parts.Panel, palette, out var glyph);
            var disc = dialog.BtnClose.TargetGraphic;
            Common.SmallDialogKit.FadeWithPanel(dialog, new Graphic[] { disc, glyph });
            return parts.Root;
        }
    }
}
