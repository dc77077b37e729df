using Kavlo.Runtime;
using Kavlo.UI.AwardDetails;
using Vesk.Dialogs;
using Vesk.Scenes;

namespace Kavlo.UI.Profile
{
    /// <summary>The profile's dialog templates by path, registered as the game loads so any screen can show them.</summary>
    public static class ProfileTemplates
    {

        public static void RegisterDialogs()
        {
            DialogTemplates.Register(typeof(ProfileDialog), ProfileDialog.BuildTemplate);
            DialogTemplates.Register(typeof(AwardDetailsDialog), AwardDetailsDialog.BuildTemplate);
        }

        /// <summary>Registers a screen of the profile's family (the profile, the boards) under its own name, with the dialogs it opens.</summary>
        public static void RegisterScene(SceneManager scenes, int buildIndex, string sceneName, Func<Node, SceneController> build)
        {
            RegisterDialogs();
            if (!scenes.IsRegistered(sceneName)) scenes.Register(buildIndex, sceneName, _ => build(new Node(sceneName)));
        }
    }
}
