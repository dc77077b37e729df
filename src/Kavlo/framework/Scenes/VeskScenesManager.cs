using System.Collections;
using Kavlo.Runtime;

namespace Vesk.Scenes
{
    /// <summary>
    /// Scene navigation, one transition at a time: the new scene loads additively beside the old
    /// one while the old plays its exit animation; the new one is activated, gets its arguments and
    /// plays its enter animation; only then is the old scene unloaded.
    /// </summary>
    public static class VeskScenesManager
    {
        const string Tag = "VeskSceneManager: ";

        /// <summary>
        /// Real seconds a scene animation may take before the transition goes on without its
        /// callback; a callback that never came would otherwise refuse all navigation for good.
        /// </summary>
        public static readonly float AnimationTimeoutSeconds = 15f;

        /// <summary>The transitions of one engine run.</summary>
        sealed class Transitions
        {
            public readonly Dictionary<string, ArgsBundle> SceneArgs = new Dictionary<string, ArgsBundle>();
            public readonly Stack<SceneTransition> BackStack = new Stack<SceneTransition>();
            public TransitionHost Host;
            public bool Active;
        }

        static Transitions Run => Kavlo.Runtime.Engine.Current?.Hold<Transitions>() ?? new Transitions();

        /// <summary>The last bundle built for each scene.</summary>
        public static Dictionary<string, ArgsBundle> SceneArgs => Run.SceneArgs;

        public static Stack<SceneTransition> ScenesBackStack => Run.BackStack;

        public static bool IsTransitionActive
        {
            get => Kavlo.Runtime.Engine.Current?.Held<Transitions>()?.Active ?? false;
            private set => Run.Active = value;
        }

        static SceneManager Engine => Kavlo.Runtime.Engine.Current.Scenes;

        public static bool OpenScene(SceneTransition sceneTransition, Action<ArgsBundle> withArgs, bool addToBackStack)
        {
            var t = sceneTransition;
            var oldScene = Engine.GetActiveScene();
            if (!BeginTransition(t, LoadSceneMode.Additive, withArgs, addToBackStack, out var load, out var bundle)) return false;
            SceneArgs[t.ToSceneName] = bundle;

            CloseScene(oldScene, t, () =>
            {
                WhenLoaded(load, () =>
                {
                    var newScene = load.LoadedScene;
                    var controller = HandOver(newScene, bundle);
                    OpenNewScene(controller, t, oldScene.Name, () =>
                    {
                        var from = LoadedByName(t.FromSceneName, except: newScene) ?? oldScene;
                        Guard(FindController(from), c => c.OnUnloadScene(), "OnUnloadScene");
                        if (from.IsLoaded) Engine.UnloadSceneAsync(from);
                        IsTransitionActive = false;
                        Resources.UnloadUnusedAssets();
                    });
                });
            });
            return true;
        }

        /// <summary>The single-mode twin of <see cref="OpenScene"/>; the bundle is not stored.</summary>
        public static bool OpenSceneSync(SceneTransition sceneTransition, Action<ArgsBundle> withArgs, bool addToBackStack)
        {
            var t = sceneTransition;
            var oldScene = Engine.GetActiveScene();
            if (!BeginTransition(t, LoadSceneMode.Single, withArgs, addToBackStack, out var load, out var bundle)) return false;
            Guard(FindController(oldScene), c => c.OnUnloadScene(), "OnUnloadScene");

            CloseScene(oldScene, t, () =>
            {
                WhenLoaded(load, () =>
                {
                    var controller = HandOver(load.LoadedScene, bundle);
                    OpenNewScene(controller, t, oldScene.Name, () =>
                    {
                        IsTransitionActive = false;
                        Resources.UnloadUnusedAssets();
                    });
                });
            });
            return true;
        }

        /// <summary>Refuses a second transition, starts the held load and prepares the new scene's bundle.</summary>
        static bool BeginTransition(SceneTransition t, LoadSceneMode mode, Action<ArgsBundle> withArgs, bool addToBackStack,
            out SceneLoadOp load, out ArgsBundle bundle)
        {
            load = null; bundle = null;
            if (IsTransitionActive)
            {
                Log.Info(Tag + "Can't open Scene -> Transaction in progress.");
                return false;
            }
            load = Engine.LoadSceneAsync(t.ToSceneName, mode);
            if (load == null)
            {
                Log.Error(Tag + "Can't open Scene -> " + t.ToSceneName + " can't be loaded.");
                return false;
            }
            IsTransitionActive = true;
            load.AllowSceneActivation = false;
            bundle = new ArgsBundle();
            BuildArgs(withArgs, bundle);
            if (t.FromSceneName == null) t.FromSceneName = GetCurrentScene();
            if (addToBackStack) PushBack(t);
            return true;
        }

        /// <summary>Transitions kept for going back; game after game would otherwise pile them up for the whole session.</summary>
        public const int MaxBackStack = 32;

        static void PushBack(SceneTransition t)
        {
            var stack = ScenesBackStack;
            if (stack.Count >= MaxBackStack)
            {
                // Newest first: keep the newest ones, drop the oldest.
                var newest = stack.ToArray();
                stack.Clear();
                for (int i = MaxBackStack - 2; i >= 0; i--) stack.Push(newest[i]);
            }
            stack.Push(t);
        }

        /// <summary>Opens the scene, or reloads it with "Reloaded" = true when it is the active one.</summary>
        public static bool OpenOrReloadScene(SceneTransition sceneTransition, Action<ArgsBundle> withArgs, bool addToBackStack)
        {
            var active = GetActiveScene();
            if (active != sceneTransition.ToSceneName) return OpenScene(sceneTransition, withArgs, addToBackStack);
            var bundle = new ArgsBundle();
            bundle.Set(DefaultSceneParams.Reloaded, true);
            withArgs?.Invoke(bundle);
            SceneArgs[active] = bundle;
            ReloadCurrentScene();
            return true;
        }

        public static void ReloadCurrentScene() => Engine.LoadSceneAsync(GetActiveScene(), LoadSceneMode.Single);

        /// <summary>Goes back one step; the scene returned to gets a new, empty bundle.</summary>
        public static bool PopBackStack(bool? reverse)
        {
            if (IsTransitionActive || ScenesBackStack.Count == 0) return false;
            var top = ScenesBackStack.Pop();
            if (top == null) return false;
            var back = top.ReverseTransition();
            if (reverse.HasValue) back.Reverse = reverse.Value;
            // A scene that can't be opened keeps its entry, so a later pop can try again.
            if (OpenScene(back, null, false)) return true;
            ScenesBackStack.Push(top);
            return false;
        }

        public static string GetCurrentScene()
            => ScenesBackStack.Count > 0 ? ScenesBackStack.Peek().ToSceneName : GetActiveScene();

        public static string GetPreviousScene()
            => ScenesBackStack.Count > 0 ? ScenesBackStack.Peek().FromSceneName : null;

        public static SceneTransition GetLastSceneTransaction()
            => ScenesBackStack.Count > 0 ? ScenesBackStack.Peek() : null;

        public static string GetActiveScene() => Engine.GetActiveScene()?.Name;

        public static ArgsBundle GetSceneArgs(string sceneName)
            => sceneName != null && SceneArgs.TryGetValue(sceneName, out var b) ? b : null;

        public static Scene FindActiveScene(string name) => Engine.GetSceneByName(name);

        // Step 10: collapse the old scene and play its exit animation.
        static void CloseScene(Scene oldScene, SceneTransition t, Action next)
        {
            var controller = FindController(oldScene);
            // Dialogs outlive screens: a tap on the screen on its way out would open one over the next.
            if (oldScene != null) oldScene.TakesInput = false;
            Guard(controller, c => c.CollapseScene(), "OnCollapseScene");
            if (t.Animate && controller.Alive() && controller is ISceneAnimation animation)
                PlayGuarded(cb => animation.PlaySceneAnimOut(cb, t.ToSceneName), next, controller, "exit animation");
            else
                next();
        }

        // Steps 11 and 12: let the new scene activate and wait for the load.
        static void WhenLoaded(SceneLoadOp load, Action next)
        {
            // A scene not built yet is built in one frame and woken in a later one: its build and its
            // components' first work would be too much for one frame.
            if (load.Progress >= BuiltProgress) load.AllowSceneActivation = true;
            else Host().StartTask(AllowOnceBuilt(load));
            if (load.IsDone) next();
            else load.Completed += _ => next();
        }

        const float BuiltProgress = 0.9f;

        static System.Collections.IEnumerator AllowOnceBuilt(SceneLoadOp load)
        {
            while (load.Progress < BuiltProgress) yield return null;
            load.AllowSceneActivation = true;
        }

        static SceneController HandOver(Scene scene, ArgsBundle bundle)
        {
            var controller = FindController(scene);
            if (!controller.Alive())
            {
                Log.Error(Tag + "Scene " + scene?.Name + " has no SceneController on its root objects.");
                return null;
            }
            controller.OnReceiveArgsBundle(bundle);
            Guard(controller, c => c.OnSceneLoaded(), "OnSceneLoaded");
            return controller;
        }

        // Step 13: the enter animation.
        static void OpenNewScene(SceneController controller, SceneTransition t, string previousScene, Action next)
        {
            if (t.Animate && controller.Alive() && controller is ISceneAnimation animation)
                PlayGuarded(cb => animation.PlaySceneAnimIn(cb, previousScene), next, controller, "enter animation");
            else
                next();
        }

        static void BuildArgs(Action<ArgsBundle> withArgs, ArgsBundle bundle)
        {
            if (withArgs == null) return;
            try { withArgs(bundle); }
            catch (Exception e) { Log.Error(Tag + "building the scene arguments failed: " + e); }
        }

        // Runs an animation whose callback goes on once: a late or repeated callback is ignored,
        // a throwing animation or one silent past the time-out goes on at once.
        static void PlayGuarded(Action<Action> play, Action next, SceneController controller, string what)
        {
            bool done = false;
            TaskHandle timer = null;
            var host = Host();
            Action callback = () =>
            {
                if (done) return;
                done = true;
                if (timer != null) host.StopTask(timer);
                next();
            };
            timer = host.StartTask(TimeOut(callback, controller, what, () => done));
            try { play(callback); }
            catch (Exception e)
            {
                Log.Error(Tag + controller.GetType().Name + " " + what + " failed: " + e);
                callback();
            }
        }

        static IEnumerator TimeOut(Action callback, SceneController controller, string what, Func<bool> done)
        {
            yield return new WaitRealtime(AnimationTimeoutSeconds);
            if (done()) yield break;
            Log.Warning(Tag + controller.GetType().Name + " " + what + " did not call back within "
                + AnimationTimeoutSeconds + " s; going on.");
            callback();
        }

        static void Guard(SceneController controller, Action<SceneController> call, string what)
        {
            if (!controller.Alive()) return;
            try { call(controller); }
            catch (Exception e) { Log.Error(Tag + controller.GetType().Name + "." + what + " failed: " + e); }
        }

        static SceneController FindController(Scene scene)
            => scene != null && scene.IsLoaded ? scene.FindRootComponent<SceneController>() : null;

        static Scene LoadedByName(string name, Scene except)
        {
            if (name == null) return null;
            foreach (var s in Engine.LoadedScenes)
                if (s != except && s.IsLoaded && s.Name == name) return s;
            return null;
        }

        static TransitionHost Host()
        {
            var run = Run;
            if (run.Host.Alive()) return run.Host;
            var node = new Node("VeskScenesManager");
            node.KeepAcrossScenes();
            run.Host = node.AddComponent<TransitionHost>();
            return run.Host;
        }

        /// <summary>Persistent host of the transitions' time-outs.</summary>
        sealed class TransitionHost : Component { }
    }
}
