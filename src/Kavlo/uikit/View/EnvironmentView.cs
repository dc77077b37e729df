using Kavlo.Core.Environment;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Vesk;
using Vesk.Flow;

namespace Kavlo.UI.View
{

    /// <summary>
    /// Base of every view that paints itself from the active style: it gets both styles at
    /// creation and follows every later change until it is destroyed.
    /// </summary>
    public class EnvironmentView : Component
    {
        [NonSerialized] public IEnvironment Environment;
        public bool EnvironmentBehaviourDisabled;
        /// <summary>Paints itself from the styles at creation but follows no later change (a view that lives a moment).</summary>
        public bool EnvironmentFollowDisabled;
        [NonSerialized] public CompositeDisposable Disposables;

        protected sealed override void Awake()
        {
            Environment = ViewEnvironment.Resolve?.Invoke();
            if (Environment != null && !EnvironmentBehaviourDisabled)
            {
                if (!EnvironmentFollowDisabled) BindEnviroment();
                var app = Environment.GetActiveApplicationStyle();
                if (app != null) OnApplicationStlyeChanged(app);
                var dices = Environment.GetActiveDicesStyle();
                if (dices != null) OnDicesStyleChanged(dices);
            }
            OnAwake();
        }

        protected override void OnDestroy() => UnbindEnviroment();

        public void BindEnviroment()
        {
            Disposables = new CompositeDisposable(
                Environment.OnApplicationStyleChangedEvent().Subscribe(OnApplicationStlyeChanged),
                Environment.OnDicesStyleChangedEvent().Subscribe(OnDicesStyleChanged));
        }

        public void UnbindEnviroment() => Disposables?.Dispose();

        protected virtual void OnAwake() { }
        protected virtual void OnApplicationStlyeChanged(ApplicationStyle applicationStyle) { }
        protected virtual void OnDicesStyleChanged(DicesStyle dicesStyle) { }
    }
}
