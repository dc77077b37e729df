using System.Reflection;
using Kavlo.Runtime;

namespace Vesk.Scenes
{
    /// <summary>Base of every scene's root component.</summary>
    public class SceneController : Component
    {
        public ArgsBundle SceneArgs;
        public bool IsSceneCollapsed;

        /// <summary>Called after the scene's arguments are set.</summary>
        public virtual void OnSceneLoaded() { }

        /// <summary>Called just before the scene is unloaded.</summary>
        public virtual void OnUnloadScene() { }

        /// <summary>Called once, when the scene starts to be left.</summary>
        public virtual void OnCollapseScene() { }

        /// <summary>The name in this class's own scene attribute, else the current scene.</summary>
        public virtual string GetSceneName()
        {
            var attribute = GetType().GetCustomAttribute<VeskScene>(false);
            return attribute != null ? attribute.SceneName : VeskScenesManager.GetCurrentScene();
        }

        /// <summary>Own arguments, else the manager's bundle for this scene, else a fresh one (not stored).</summary>
        public ArgsBundle GetSceneArgs()
        {
            if (SceneArgs != null) return SceneArgs;
            return VeskScenesManager.GetSceneArgs(GetSceneName()) ?? new ArgsBundle();
        }

        /// <summary>
        /// The active scene and not being left: what a popup started by a late answer, a timer or an
        /// animation's end checks before it opens (the player may have moved on).
        /// </summary>
        public bool IsOnScreen => this.Alive() && !IsSceneCollapsed && Node.Scene != null
            && Node.Scene == Engine.Current?.Scenes.GetActiveScene();

        public void OnReceiveArgsBundle(ArgsBundle args) => SceneArgs = args;

        public void CollapseScene()
        {
            if (IsSceneCollapsed) return;
            OnCollapseScene();
            IsSceneCollapsed = true;
        }
    }
}
