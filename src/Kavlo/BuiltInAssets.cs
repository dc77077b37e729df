using System.Runtime.CompilerServices;

namespace Kavlo
{
    /// <summary>
    /// Puts the game's built-in pictures and templates in the resource registry as the game's
    /// assembly loads, before any screen or test asks for one: there is no boot step to forget.
    /// </summary>
    static class BuiltInAssets
    {
        [ModuleInitializer]
        internal static void Register()
        {
            Kavlo.UI.Game.GameTemplates.RegisterDialogs();
            Kavlo.UI.Tutorial.TutorialTemplates.RegisterDialogs();
            Quillbrook.LiveOps.Art.PostcardArt.Register();
            Kavlo.UI.LiveEvent.LiveEventDialogKit.EnsureRegistered();
            Kavlo.UI.ChangeName.ChangeNameDialog.EnsureRegistered();
            Kavlo.UI.Profile.ProfileTemplates.RegisterDialogs();
            Kavlo.UI.RewardedCoins.CoinDialogTemplates.EnsureRegistered();
            Kavlo.UI.Settings.SettingsTemplates.EnsureRegistered();
            Kavlo.UI.Art.ArtRegistry.Register();
            Kavlo.UI.Templates.WidgetTemplates.Register();
        }
    }
}
