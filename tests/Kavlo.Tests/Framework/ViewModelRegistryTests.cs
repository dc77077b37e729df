/*
 * Checks two lifetimes: that of the single application held statically by VeskApplication, and
 * that of the view models a ViewModelRegistry creates on request and destroys when the last holder
 * lets go. xUnit builds a new instance of the class for each test, so the registry starts empty,
 * while the application and the counters are static and outlive a test. The nested fakes count or
 * record the calls they receive, and the tests compare those figures with the registry's Storage
 * and UsageCounter and with logged lines.
 */
using Kavlo.Runtime;
using Vesk;
using Vesk.Core;
using Vesk.Core.Stub;

namespace Kavlo.Tests.Framework
{
    public class ViewModelRegistryTests : IDisposable
    {
        readonly ViewModelRegistry _registry = new ViewModelRegistry()
            .Register(() => new ProbeViewModel())
            .Register(() => new FailingViewModel());

        public ViewModelRegistryTests()
        {
            // An application left by an earlier test would turn Initialize into a no-op here, and
            // the tests assert absolute counts, so both the instance and the counters start from
            // nothing.
            VeskApplication.ResetForTests();
            CountingApp.Created = 0;
            ProbeViewModel.Created = 0;
            ProbeViewModel.Destroyed = 0;
        }

        public void Dispose() => VeskApplication.ResetForTests();

        sealed class CountingApp : IApplication
        {
            public static int Created;
            public bool ExistedDuringCreate;
            public void OnCreate()
            {
                Created++;
                // Read inside OnCreate, so it is true only if Instance is assigned before OnCreate
                // is called.
                ExistedDuringCreate = VeskApplication.Instance != null;
            }
        }

        sealed class ProbeViewModel : IViewModel
        {
            public static int Created, Destroyed;
            public void OnCreate() => Created++;
            public void OnDestroy() => Destroyed++;
        }

        sealed class FailingViewModel : IViewModel
        {
            public void OnCreate() => throw new InvalidOperationException("create failed");
            public void OnDestroy() { }
        }

        [Fact]
        public void Initialize_creates_the_application_once()
        {
            VeskApplication.Initialize<CountingApp>();
            var app = VeskApplication.Instance;
            Assert.True(((CountingApp)app).ExistedDuringCreate);

            // Neither the same type nor another one may replace the first application: Created
            // stays 1 and Instance keeps its reference.
            VeskApplication.Initialize<CountingApp>();
            VeskApplication.Initialize<StubApplication>();
            Assert.Equal(1, CountingApp.Created);
            Assert.Same(app, VeskApplication.Instance);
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
            object a = new object(), b = new object();
            var vm = _registry.Get<ProbeViewModel>(a);
            Assert.Same(vm, _registry.Get<ProbeViewModel>(a));
            Assert.Same(vm, _registry.Get<ProbeViewModel>(b));
            Assert.Equal(1, ProbeViewModel.Created);
            // Three requests, a, a and b, leave two entries, because the holders are kept as
            // distinct objects and not as a tally of requests.
            Assert.Equal(2, _registry.UsageCounter[typeof(ProbeViewModel).FullName].Count);

            // With a plain tally these two releases would cancel two requests and destroy the view
            // model under b.
            _registry.Release<ProbeViewModel>(a);
            _registry.Release<ProbeViewModel>(a); // b still holds it: no change
            Assert.Equal(0, ProbeViewModel.Destroyed);
            _registry.Release<ProbeViewModel>(b);
            Assert.Equal(1, ProbeViewModel.Destroyed);
            Assert.False(_registry.Storage.ContainsKey(typeof(ProbeViewModel).FullName));

            using var rec = new LogRecorder();
            // Nothing is stored under the key any more, so this release only warns and OnDestroy
            // is not called a second time.
            _registry.Release<ProbeViewModel>(b);
            Assert.True(rec.Contains(LogLevel.Warning, "viewModel is null: release " + typeof(ProbeViewModel).FullName));
            Assert.Equal(1, ProbeViewModel.Destroyed);

            var fresh = _registry.Get<ProbeViewModel>(a);
            Assert.NotSame(vm, fresh);
            Assert.Equal(2, ProbeViewModel.Created);
        }

        [Fact]
        public void Holder_requesting_twice_is_listed_once()
        {
            var a = new object();
            _registry.Get<ProbeViewModel>(a);
            _registry.Get<ProbeViewModel>(a);
            // One release undoes both requests, so callers need not pair each Get with a Release.
            _registry.Release<ProbeViewModel>(a);
            Assert.Equal(1, ProbeViewModel.Destroyed);
        }

        [Fact]
        public void Null_instigator_is_refused_on_request_and_removes_no_holder_on_release()
        {
            var key = typeof(ProbeViewModel).FullName;
            using var rec = new LogRecorder();
            Assert.Null(_registry.Get<ProbeViewModel>(null));
            Assert.True(rec.Contains(LogLevel.Warning, "instigator is null: request " + key));
            Assert.Equal(0, ProbeViewModel.Created);

            var a = new object();
            _registry.Get<ProbeViewModel>(a);
            // A null holder gets null even though the view model now exists, and the holder list
            // below still contains a alone.
            Assert.Null(_registry.Get<ProbeViewModel>(null));
            _registry.Release<ProbeViewModel>(null);
            Assert.True(rec.Contains(LogLevel.Warning, "instigator is null: release " + key));
            Assert.Equal(new object[] { a }, _registry.UsageCounter[key]);
            Assert.Equal(0, ProbeViewModel.Destroyed);
        }

        [Fact]
        public void Failing_OnCreate_reaches_the_caller_and_stores_nothing()
        {
            // The factory itself succeeds and only OnCreate throws. Assert.Throws wants the exact
            // type, so the exception must arrive unwrapped.
            Assert.Throws<InvalidOperationException>(() => _registry.Get<FailingViewModel>(new object()));
            Assert.Empty(_registry.Storage);
        }

        [Fact]
        public void Request_for_a_view_model_without_a_factory_fails_clearly()
        {
            // A new registry is used because the shared one already has a factory for
            // ProbeViewModel.
            var e = Assert.Throws<InvalidOperationException>(() => new ViewModelRegistry().Get<ProbeViewModel>(new object()));
            Assert.Contains(typeof(ProbeViewModel).FullName, e.Message);
        }
    }
}
