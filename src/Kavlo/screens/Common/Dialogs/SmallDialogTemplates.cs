/*
 * Pairs dialog paths with the methods that build their node trees and registers them with
 * Resources. UnsavedChangesDialog.Show and UpdateAppDialog.Show run it before they create their
 * dialog.
 */
using Kavlo.Runtime;
using Kavlo.UI.Rate;
using Kavlo.UI.UnsavedChanges;
using Kavlo.UI.UpdateApp;
using Vesk.Dialogs;

namespace Kavlo.UI.Common
{
    /// <summary>The templates of the small dialogs, registered by their paths unless something registered its own.</summary>
    public static class SmallDialogTemplates
    {
        static readonly (string path, Func<Node> build)[] All =
        {
            (ChoiceDialog.Path, ChoiceDialog.BuildTemplate),
            (RateDialog.Path, RateDialog.BuildTemplate),
            (UpdateAppDialog.Path, UpdateAppDialog.BuildTemplate),
            (UnsavedChangesDialog.Path, UnsavedChangesDialog.BuildTemplate),
        };

        public static void EnsureRegistered()
        {
            DialogTemplates.EnsureRegistered();
            // The check also makes repeated calls harmless: a second run finds the paths taken and
            // adds nothing.
            foreach (var (path, build) in All)
                if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        }
    }
}
