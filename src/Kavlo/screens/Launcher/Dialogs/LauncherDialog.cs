using Kavlo.Runtime;
using Vesk.Animations;
using Vesk.Animations.Generic;
using Vesk.Dialogs;

namespace Kavlo.UI.Launcher
{
    /// <summary>
    /// The splash overlay that covers the start-up and the first change of scene. It lives on the
    /// dialog canvas, so it outlives the launcher scene; the first menu scene to enter closes it.
    /// </summary>
    public class LauncherDialog : DialogController, ISelfAnimatable
    {
        /// <summary>The live overlay, or null.</summary>
        public static LauncherDialog Instance
        {
            get => Engine.Current?.Held<LauncherDialog>();
            private set => Engine.Current?.Hold(value);
        }

        public AnimationGroup ExitAnimation;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
            base.OnDestroy();
        }

        public void PlayAnimIn(Action animEndCallback) => animEndCallback?.Invoke();

        public void PlayAnimOut(Action animEndCallback)
        {
            if (!ExitAnimation.Alive() || !ExitAnimation.IsActiveAndEnabled)
            {
                animEndCallback?.Invoke();
                return;
            }
            ExitAnimation.Play(this, animEndCallback);
        }

        /// <summary>
        /// What a scene that may be the first after the launcher does on entering: with the overlay
        /// alive it skips its own animation and closes the overlay, else it plays its own.
        /// </summary>
        public static void EnterScene(AnimationGroup ownEnter, Action callback)
        {
            var overlay = Instance;
            if (overlay.Alive() && !overlay.Sleeping)
            {
                callback?.Invoke();
                overlay.Close();
                return;
            }
            if (!ownEnter.Alive() || !ownEnter.IsActiveAndEnabled)
            {
                callback?.Invoke();
                return;
            }
            ownEnter.Play(ownEnter, callback);
        }
    }
}
