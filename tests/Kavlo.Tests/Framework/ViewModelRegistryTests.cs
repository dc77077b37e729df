using Kavlo.Runtime;
using Vesk;
using Vesk.Core;
using Vesk.Core.Stub;

namespace Kavlo.Tests.Framework
{
    public class ViewModelRegistryTests : IDisposable
    {
        public ViewModelRegistryTests()
        {
            VeskApplication.ResetForTests();
            CountingApp.Created = 0;
            ProbeViewModel.Created = 0;
            ProbeViewModel.Destroyed = 0;
        }

        public void Dispose() => VeskApplication.ResetForTests();

        sealed class CountingApp : IApplication
        {
            public static int Created;
            public bool RegistryExistedDuringCreate;
            public void OnCreate()
            {
                Created++;
                RegistryExistedDuringCreate = VeskApplication.ViewModelsStorage != null;
            }
        }

        sealed class ProbeViewModel : IViewModel
        {
            public static int Created, Destroyed;
            public IApplication App;
            public void OnCreate(IApplication application) { Created++; App = application; }
            public void OnDestroy() => Destroyed++;
        }

        sealed class FailingViewModel : IViewModel
        {
            public void OnCreate(IApplication application) => throw new InvalidOperationException("create failed");
            public void OnDestroy() { }
        }

        [Fact]
        public void Initialize_creates_the_application_once_and_the_registry_after_OnCreate()
        {
            VeskApplication.Initialize<CountingApp>();
            var app = VeskApplication.Instance;
            var storage = VeskApplication.ViewModelsStorage;
            Assert.False(((CountingApp)app).RegistryExistedDuringCreate);
            Assert.NotNull(storage);

            VeskApplication.Initialize<CountingApp>();
            VeskApplication.Initialize<StubApplication>();
            Assert.Equal(1, CountingApp.Created);
            Assert.Same(app, VeskApplication.Instance);
            Assert.Same(storage, VeskApplication.ViewModelsStorage);
        }

        [Fact]
        public void Stub_application_logs_its_creation()
        {
            using var rec = new LogRecorder();
            VeskApplication.Initialize<StubApplication>();
            Assert.True(rec.Contains(LogLevel.Info, "vesk stub application was created"));
        }

        [Fact]
        public void View_model_lives_while_any_distinct_holder_holds_it()
        {
            VeskApplication.Initialize<CountingApp>();
            object a = new object(), b = new object();
            var vm = VeskApplication.GetViewModel<ProbeViewModel>(a);
            Assert.Same(VeskApplication.Instance, vm.App);
            Assert.Same(vm, VeskApplication.GetViewModel<ProbeViewModel>(a));
            Assert.Same(vm, VeskApplication.GetViewModel<ProbeViewModel>(b));
            Assert.Equal(1, ProbeViewModel.Created);
            Assert.Equal(2, VeskApplication.ViewModelsUsageCounter[typeof(ProbeViewModel).FullName].Count);

            VeskApplication.ReleaseViewModel<ProbeViewModel>(a);
            VeskApplication.ReleaseViewModel<ProbeViewModel>(a); // b still holds it: no change
            Assert.Equal(0, ProbeViewModel.Destroyed);
            VeskApplication.ReleaseViewModel<ProbeViewModel>(b);
            Assert.Equal(1, ProbeViewModel.Destroyed);
            Assert.False(VeskApplication.ViewModelsStorage.ContainsKey(typeof(ProbeViewModel).FullName));

            using var rec = new LogRecorder();
            VeskApplication.ReleaseViewModel<ProbeViewModel>(b);
            Assert.True(rec.Contains(LogLevel.Warning, "viewModel is null: release " + typeof(ProbeViewModel).FullName));
            Assert.Equal(1, ProbeViewModel.Destroyed);

            var fresh = VeskApplication.GetViewModel<ProbeViewModel>(a);
            Assert.NotSame(vm, fresh);
            Assert.Equal(2, ProbeViewModel.Created);
        }

        [Fact]
        public void Holder_requesting_twice_is_listed_once()
        {
            VeskApplication.Initialize<CountingApp>();
            var a = new object();
            VeskApplication.GetViewModel<ProbeViewModel>(a);
            VeskApplication.GetViewModel<ProbeViewModel>(a);
            VeskApplication.ReleaseViewModel<ProbeViewModel>(a);
            Assert.Equal(1, ProbeViewModel.Destroyed);
        }

        [Fact]
        public void Null_instigator_is_refused_on_request_and_removes_no_holder_on_release()
        {
            VeskApplication.Initialize<CountingApp>();
            var key = typeof(ProbeViewModel).FullName;
            using var rec = new LogRecorder();
            Assert.Null(VeskApplication.GetViewModel<ProbeViewModel>(null));
            Assert.True(rec.Contains(LogLevel.Warning, "instigator is null: request " + key));
            Assert.Equal(0, ProbeViewModel.Created);

            var a = new object();
            VeskApplication.GetViewModel<ProbeViewModel>(a);
            Assert.Null(VeskApplication.GetViewModel<ProbeViewModel>(null));
            VeskApplication.ReleaseViewModel<ProbeViewModel>(null);
            Assert.True(rec.Contains(LogLevel.Warning, "instigator is null: release " + key));
            Assert.Equal(new object[] { a }, VeskApplication.ViewModelsUsageCounter[key]);
            Assert.Equal(0, ProbeViewModel.Destroyed);
        }

        [Fact]
        public void Failing_OnCreate_reaches_the_caller_and_stores_nothing()
        {
            VeskApplication.Initialize<CountingApp>();
            Assert.Throws<InvalidOperationException>(() => VeskApplication.GetViewModel<FailingViewModel>(new object()));
            Assert.Empty(VeskApplication.ViewModelsStorage);
        }

        [Fact]
        public void Request_before_the_registry_exists_fails_clearly()
        {
            Assert.Throws<InvalidOperationException>(() => VeskApplication.GetViewModel<ProbeViewModel>(new object()));
        }
    }
}
