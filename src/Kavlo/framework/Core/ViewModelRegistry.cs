using Kavlo.Runtime;
using Vesk.Core;

namespace Vesk
{
    /// <summary>
    /// The shared view models of one application: each is built by the factory its composition root
    /// registered, on the first request, and kept while some holder holds it.
    /// </summary>
    public sealed class ViewModelRegistry
    {
        readonly Dictionary<Type, Func<IViewModel>> _factories = new();

        /// <summary>Live view models by the full name of their class.</summary>
        public Dictionary<string, IViewModel> Storage { get; } = new();

        /// <summary>Per key, the holders that requested the view model and have not released it.</summary>
        public Dictionary<string, List<object>> UsageCounter { get; } = new();

        /// <summary>How the view model of that type is built: with the services it takes in its constructor.</summary>
        public ViewModelRegistry Register<T>(Func<T> create) where T : class, IViewModel
        {
            ArgumentNullException.ThrowIfNull(create);
            _factories[typeof(T)] = create;
            return this;
        }

        public T Get<T>(object instigator) where T : class, IViewModel
        {
            var key = typeof(T).FullName;
            if (instigator == null)
            {
                Log.Warning("instigator is null: request " + key);
                return null;
            }
            if (!Storage.TryGetValue(key, out var viewModel))
            {
                if (!_factories.TryGetValue(typeof(T), out var create))
                    throw new InvalidOperationException("ViewModelRegistry: no factory registered for " + key);
                var created = create();
                created.OnCreate();
                // Stored only after OnCreate returned: a failing OnCreate leaves nothing behind.
                Storage[key] = created;
                UsageCounter[key] = new List<object>();
                viewModel = created;
            }
            if (!UsageCounter.TryGetValue(key, out var holders))
                UsageCounter[key] = holders = new List<object>();
            if (!holders.Contains(instigator)) holders.Add(instigator);
            return (T)viewModel;
        }

        /// <summary>A view's end of its hold on a shared view model: its subscriptions first, then the hold (when it took one).</summary>
        public void EndHold<T>(object holder, object viewModel, ref Vesk.Flow.CompositeDisposable subscriptions) where T : class, IViewModel
        {
            subscriptions?.Dispose();
            subscriptions = null;
            if (viewModel != null) Release<T>(holder);
        }

        public void Release<T>(object instigator) where T : class, IViewModel
        {
            var key = typeof(T).FullName;
            if (instigator == null) Log.Warning("instigator is null: release " + key);
            if (!Storage.TryGetValue(key, out var viewModel) || viewModel == null)
            {
                Log.Warning("viewModel is null: release " + key);
                return;
            }
            if (!UsageCounter.TryGetValue(key, out var holders))
                UsageCounter[key] = holders = new List<object>();
            if (instigator != null) holders.Remove(instigator);
            holders.RemoveAll(h => h == null);
            if (holders.Count == 0)
            {
                // Forgotten even when OnDestroy throws, so a dead view model is never handed out.
                try { viewModel.OnDestroy(); }
                finally { Storage.Remove(key); }
            }
        }
    }
}
