using Kavlo.Runtime;
using Vesk.Core;

namespace Vesk
{
    /// <summary>Holds the one application object and the registry of shared view models.</summary>
    public static class VeskApplication
    {
        /// <summary>Null until <see cref="Initialize{T}"/> runs; never changes afterwards.</summary>
        public static IApplication Instance { get; private set; }

        /// <summary>Live view models by the full name of their class.</summary>
        public static Dictionary<string, IViewModel> ViewModelsStorage { get; private set; }

        /// <summary>Per key, the holders that requested the view model and have not released it.</summary>
        public static Dictionary<string, List<object>> ViewModelsUsageCounter { get; private set; }

        public static void Initialize<T>() where T : IApplication, new() => Initialize(() => new T());

        /// <summary>Builds the application with the given factory, once; later calls do nothing.</summary>
        public static void Initialize<T>(Func<T> create) where T : IApplication
        {
            if (Instance != null) return;
            Instance = create();
            Instance.OnCreate();
            // Created only now, so no view model can be requested while the services are built.
            ViewModelsStorage = new Dictionary<string, IViewModel>();
            ViewModelsUsageCounter = new Dictionary<string, List<object>>();
        }

        public static T GetViewModel<T>(object instigator) where T : class, IViewModel, new()
        {
            var key = typeof(T).FullName;
            if (instigator == null)
            {
                Log.Warning("instigator is null: request " + key);
                return null;
            }
            RequireRegistry();
            if (!ViewModelsStorage.TryGetValue(key, out var viewModel))
            {
                var created = new T();
                created.OnCreate(Instance);
                // Stored only after OnCreate returned: a failing OnCreate leaves nothing behind.
                ViewModelsStorage[key] = created;
                ViewModelsUsageCounter[key] = new List<object>();
                viewModel = created;
            }
            if (!ViewModelsUsageCounter.TryGetValue(key, out var holders))
                ViewModelsUsageCounter[key] = holders = new List<object>();
            if (!holders.Contains(instigator)) holders.Add(instigator);
            return (T)viewModel;
        }

        /// <summary>A view's end of its hold on a shared view model: its subscriptions first, then the hold (when it took one).</summary>
        public static void EndHold<T>(object holder, object viewModel, ref Vesk.Flow.CompositeDisposable subscriptions) where T : class, IViewModel, new()
        {
            subscriptions?.Dispose();
            subscriptions = null;
            if (viewModel != null) ReleaseViewModel<T>(holder);
        }

        public static void ReleaseViewModel<T>(object instigator) where T : class, IViewModel, new()
        {
            var key = typeof(T).FullName;
            if (instigator == null) Log.Warning("instigator is null: release " + key);
            if (ViewModelsStorage == null || !ViewModelsStorage.TryGetValue(key, out var viewModel) || viewModel == null)
            {
                Log.Warning("viewModel is null: release " + key);
                return;
            }
            if (!ViewModelsUsageCounter.TryGetValue(key, out var holders))
                ViewModelsUsageCounter[key] = holders = new List<object>();
            if (instigator != null) holders.Remove(instigator);
            holders.RemoveAll(h => h == null);
            if (holders.Count == 0)
            {
                // Forgotten even when OnDestroy throws, so a dead view model is never handed out.
                try { viewModel.OnDestroy(); }
                finally { ViewModelsStorage.Remove(key); }
            }
        }

        static void RequireRegistry()
        {
            if (ViewModelsStorage == null)
                throw new InvalidOperationException("VeskApplication: view models can't be requested before Initialize has finished");
        }

        /// <summary>Back to the state before <see cref="Initialize{T}"/>; for tests only.</summary>
        internal static void ResetForTests()
        {
            Instance = null;
            ViewModelsStorage = null;
            ViewModelsUsageCounter = null;
        }
    }
}
