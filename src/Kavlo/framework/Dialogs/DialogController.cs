using System.Collections;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Vesk.Animations;

namespace Vesk.Dialogs
{
    public delegate void OnDismiss(DialogController dialogController);
    public delegate void OnStartDismiss(DialogController dialogController);
    public delegate void OnCreateDialogEventHandler(DialogController dialogController);
    public delegate void OnDestroyDialogEventHandler(DialogController dialogController);

    /// <summary>
    /// Base of every dialog: started on its first frame, closed with or without its exit
    /// animation, reporting through a start-dismiss and a dismiss callback.
    /// </summary>
    public class DialogController : Component
    {
        /// <summary>Game seconds after the start before a tap on the background closes the dialog.</summary>
        public const float DimGuardSeconds = 0.3f;
        /// <summary>Bundle key of dialogs that name no template.</summary>
        public const string CommonArgsKey = "common";

        OnDismiss m_OnDismissAction;
        OnStartDismiss m_OnStartDismissAction;
        public event OnCreateDialogEventHandler OnCreateDialog;
        public event OnDestroyDialogEventHandler OnDestroyDialog;

        /// <summary>The dimmed background, set by the template.</summary>
        public Button m_Dim;
        public Button Dim => m_Dim;

        /// <summary>The dialog's answer (boxed for value types); null means no answer.</summary>
        public object Result { get; set; }

        /// <summary>Set once closing has begun: further closes and background taps are ignored.</summary>
        public bool Sleeping { get; private set; }

        /// <summary>Set once the enter animation has ended (at the start for a dialog without one).</summary>
        public bool Entered { get; private set; }

        bool _started;
        bool _dimArmed;
        TaskHandle _dimGuard;
        bool _destroyRaised, _startDismissRan, _dismissRan, _finishing;

        protected override void Start()
        {
            _started = true;
            var created = OnCreateDialog;
            if (created != null)
                foreach (OnCreateDialogEventHandler h in created.GetInvocationList()) Guarded(() => h(this), "OnCreateDialog handler");
            OnCreate();
            ArmDim();
            if (this is ISelfAnimatable animatable) animatable.PlayAnimIn(OnEnterAnimationEnd);
            else Entered = true;
        }

        // A dialog hidden before its guard ran gets a fresh guard when it is shown again.
        protected override void OnEnable()
        {
            if (!Sleeping) DialogManager.MarkOpen(this, true);
            if (_started && !_dimArmed && !Sleeping) ArmDim();
        }

        protected override void OnDisable() => DialogManager.MarkOpen(this, false);

        void ArmDim()
        {
            if (!m_Dim.Alive() || _dimArmed || (_dimGuard != null && _dimGuard.IsRunning)) return;
            _dimGuard = StartTask(DimGuard());
        }

        IEnumerator DimGuard()
        {
            yield return new WaitSeconds(DimGuardSeconds);
            if (_dimArmed || !m_Dim.Alive()) yield break;
            _dimArmed = true;
            m_Dim.OnClick.AddListener(OnDimTap);
        }

        void OnDimTap()
        {
            if (!Sleeping) Close();
        }

        void OnEnterAnimationEnd()
        {
            if (Sleeping || !Node.Alive()) return;
            Entered = true;
            OnDialogEnter();
        }

        protected virtual void OnDialogEnter() { }
        protected virtual void OnDialogExit() { }
        protected virtual void OnCreate() { }
        protected virtual void OnClose() { }

        /// <summary>Closes without animation, calling neither OnDialogExit nor OnClose.</summary>
        public virtual void CloseImmediate()
        {
            Sleeping = true;
            DialogManager.MarkOpen(this, false);
            RaiseDestroyOnce();
            // A dialog already closing has run its start-dismiss callback: each callback runs once.
            RunStartDismiss();
            RunDismiss();
            _finishing = true;
            if (Node.Alive()) Destroy(Node);
        }

        /// <summary>Closes through the exit animation; a dialog that is already closing ignores it.</summary>
        public virtual void Close()
        {
            if (Sleeping) return;
            // A hook that throws must neither keep the dialog open nor reach the tap that closed it.
            GuardedHook(OnDialogExit, "OnDialogExit");
            GuardedHook(OnClose, "OnClose");
            Sleeping = true;
            DialogManager.MarkOpen(this, false);
            RaiseDestroyOnce();
            RunStartDismiss();
            // An inactive dialog can't run its exit animation, so it finishes at once.
            if (this is ISelfAnimatable animatable && Node.Alive() && Node.ActiveInHierarchy) PlayExit(animatable);
            else FinishClose();
        }

        // The exit animation's callback may come late or never: the close goes on after the same
        // time-out as a scene animation, and a throwing animation finishes at once.
        void PlayExit(ISelfAnimatable animatable)
        {
            StartTask(ExitTimeOut());
            try { animatable.PlayAnimOut(FinishClose); }
            catch (Exception e)
            {
                Log.Error(GetType().Name + ": exit animation failed: " + e);
                FinishClose();
            }
        }

        IEnumerator ExitTimeOut()
        {
            yield return new WaitRealtime(Vesk.Scenes.VeskScenesManager.AnimationTimeoutSeconds);
            if (_finishing) yield break;
            Log.Warning(GetType().Name + ": exit animation did not call back within "
                + Vesk.Scenes.VeskScenesManager.AnimationTimeoutSeconds + " s; closing.");
            FinishClose();
        }

        void GuardedHook(Action hook, string what)
        {
            try { hook(); }
            catch (Exception e) { Log.Error(GetType().Name + "." + what + " failed: " + e); }
        }

        void FinishClose()
        {
            if (_finishing) return;
            _finishing = true;
            RunDismiss();
            if (Node.Alive()) Destroy(Node);
        }

        // A closing dialog destroyed by someone else still reports its dismissal.
        protected override void OnDestroy()
        {
            DialogManager.MarkOpen(this, false);
            if (Sleeping) RunDismiss();
        }

        public void SetOnDismissAction(OnDismiss onDismiss) => m_OnDismissAction = onDismiss;
        public void SetOnStartDismissAction(OnStartDismiss onStartDismiss) => m_OnStartDismissAction = onStartDismiss;

        /// <summary>The answer as T, or the caller's default when there is none; another type is a cast error.</summary>
        public T GetResult<T>(T defaultValue) => Result == null ? defaultValue : (T)Result;

        /// <summary>The persistent bundle of the dialog's path, or the "common" bundle when it has none.</summary>
        public ArgsBundle GetArgs() => DialogManager.GetDialogArgs(GetDialogName() ?? CommonArgsKey);

        public virtual string GetDialogName() => DialogPrefab.PathOf(GetType());

        /// <summary>Shows or hides the dialog's object, through its own animation when asked.</summary>
        public void SetVissible(bool vissible, bool animate)
        {
            if (!Node.Alive()) return;
            if (animate && this is ISelfAnimatable animatable)
            {
                if (vissible)
                {
                    Node.SetActive(true);
                    animatable.PlayAnimIn(() => { if (Node.Alive()) Node.SetActive(true); });
                }
                else animatable.PlayAnimOut(() => { if (Node.Alive()) Node.SetActive(false); });
            }
            else Node.SetActive(vissible);
        }

        void RaiseDestroyOnce()
        {
            if (_destroyRaised) return;
            _destroyRaised = true;
            var destroyed = OnDestroyDialog;
            if (destroyed != null)
                foreach (OnDestroyDialogEventHandler h in destroyed.GetInvocationList()) Guarded(() => h(this), "OnDestroyDialog handler");
        }

        void RunStartDismiss()
        {
            if (_startDismissRan) return;
            _startDismissRan = true;
            var callback = m_OnStartDismissAction;
            if (callback != null) Guarded(() => callback(this), "start-dismiss callback");
        }

        void RunDismiss()
        {
            if (_dismissRan) return;
            _dismissRan = true;
            var callback = m_OnDismissAction;
            if (callback != null) Guarded(() => callback(this), "dismiss callback");
        }

        // A failing callback must not stop the close; it is reported as a warning.
        void Guarded(Action action, string what)
        {
            try { action(); }
            catch (Exception e)
            {
                try { Log.Warning(GetType().Name + ": " + what + " failed: " + e); }
                catch (Exception logFailure)
                {
                    try { Log.Info(GetType().Name + ": " + what + " failed and could not be logged: " + logFailure.Message); }
                    catch { }
                }
            }
        }
    }
}
