/*
 * Shows an update prompt whose strictness travels as a dialog argument: Show stores the
 * requirement, and OnCreate reads it into IsRequired. That flag then decides whether the close
 * button and the background respond, which of the two descriptions is visible, and whether Close
 * does anything. BuildTemplate prepares the node tree with both descriptions in it, so OnCreate
 * only has to switch between them.
 */
using System.Numerics;
using Kavlo.Presentation.Model;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Dialogs;
using Vesk.Dialogs.Example;

namespace Kavlo.UI.UpdateApp
{
    /// <summary>
    /// Announces a newer version; the update button opens the store page and leaves the dialog
    /// open. A required update can't be dismissed.
    /// </summary>
    [DialogPrefab(Path)]
    public class UpdateAppDialog : AbstractDialog
    {
        public const string Path = "Dialogs/UpdateAppDialog";
        public const string ArgsUpdateRequirement = "update-requirement";

        public Button BtnDim;
        public Button BtnClose;
        public Button BtnUpdate;
        public Text DescriptionOptionalText;
        public Text DescriptionRequiredText;

        public bool IsRequired { get; private set; }

        public static UpdateAppDialog Show(UpdateAppRequirement updateAppRequirement)
        {
            Kavlo.UI.Common.SmallDialogTemplates.EnsureRegistered();
            return DialogManager.CreateDialog<UpdateAppDialog>(args => args.Set(ArgsUpdateRequirement, updateAppRequirement));
        }

        protected override void OnCreate()
        {
            // Only Required locks the dialog. Optional, None and a missing argument, which falls
            // back to None, all leave IsRequired false and the dialog dismissible.
            IsRequired = GetArgs().Get(ArgsUpdateRequirement, UpdateAppRequirement.None) == UpdateAppRequirement.Required;
            // BuildTemplate assigns no BtnDim, so a dialog built from it takes the inherited Dim
            // here; a button assigned beforehand is kept.
            BtnDim ??= Dim;
            if (BtnClose.Alive())
            {
                BtnClose.OnClick.AddListener(CloseIfAllowed);
                BtnClose.Node.SetActive(!IsRequired);
                BtnClose.Interactable = !IsRequired;
            }
            // The background's own close path is the dialog's; a required update turns it off.
            if (BtnDim.Alive()) BtnDim.Interactable = !IsRequired;
            if (BtnUpdate.Alive()) BtnUpdate.OnClick.AddListener(OpenStorePage);
            if (DescriptionOptionalText.Alive()) DescriptionOptionalText.Node.SetActive(!IsRequired);
            if (DescriptionRequiredText.Alive()) DescriptionRequiredText.Node.SetActive(IsRequired);
        }

        /// <summary>
        /// Guards every route that ends in this method, including calls from outside the class, so
        /// a required update stays open even if a button were left enabled. IsRequired is false
        /// until OnCreate has run.
        /// </summary>
        public override void Close()
        {
            if (IsRequired) return;
            base.Close();
        }

        void CloseIfAllowed()
        {
            if (!IsRequired) Close();
        }

        /// <summary>The store page of this build (a setting).</summary>
        public static void OpenStorePage()
        {
            var url = Kavlo.Config.Immutable.GooglePlayPage;
            if (string.IsNullOrEmpty(url)) { Log.Warning("UpdateAppDialog: no store page is set"); return; }
            Application.OpenURL(url);
        }

        internal static Node BuildTemplate()
        {
            var parts = DialogTemplateKit.Build<UpdateAppDialog>("UpdateAppDialog", new DialogLayout
            {
                Title = "New version",
                Message = "A new version of Kavlo is ready, with fixes and improvements. Update when it suits you.",
                Primary = "UPDATE",
                PanelSize = new Vector2(880, 700),
            });
            var dialog = parts.Root.GetComponent<UpdateAppDialog>();
            dialog.BtnUpdate = parts.PrimaryButton;
            dialog.DescriptionOptionalText = parts.Message;
            // Copies the optional message's node under the same panel, so the required text starts
            // with the same look and only its name and wording are replaced.
            var required = EngineObject.Instantiate(parts.Message.Node, parts.Panel);
            required.Name = "DescriptionRequired";
            dialog.DescriptionRequiredText = required.GetComponent<Text>();
            dialog.DescriptionRequiredText.Value = "This version of Kavlo is no longer supported. Please update to keep playing.";
            // The template starts with the optional text showing; OnCreate later activates one
            // description and deactivates the other, so the two never show together.
            required.SetActive(false);
            var palette = Common.SmallDialogKit.Palette();
            dialog.BtnClose = Common.SmallDialogKit.CloseButton(parts.Panel, palette, out var glyph);
            var disc = dialog.BtnClose.TargetGraphic;
            // The required text is listed even though it is inactive here, because OnCreate may
            // show it in place of the optional one.
            Common.SmallDialogKit.FadeWithPanel(dialog, new Graphic[] { disc, glyph, dialog.DescriptionRequiredText });
            return parts.Root;
        }
    }
}
