using Kavlo.Internal;
using Kavlo.UI.About;
using Kavlo.UI.Styles;

namespace Kavlo.UI.Settings
{
    /// <summary>
    /// Registers the settings, styles, about and internal dialogs' templates by path on load, so the
    /// menu and the game screen open them by path as well as through their Show entry points.
    /// </summary>
    public static class SettingsTemplates
    {

        public static void EnsureRegistered()
        {
            SettingsDialog.EnsureRegistered();
            StylesDialog.EnsureRegistered();
            AboutDialog.EnsureRegistered();
            InternalDialog.EnsureRegistered();
        }
    }
}
