using Kavlo.Runtime;
using Vesk;
using Vesk.Scenes;
using Vesk.Threads;

namespace Kavlo.Tests.Framework
{
    /// <summary>A fresh headless engine and fresh framework statics per test.</summary>
    public abstract class HostedTest : IDisposable
    {
        protected readonly HeadlessHost Host;

        protected HostedTest()
        {
            VeskApplication.ResetForTests();
            VeskScenesManager.ResetForTests();
            MainThreadDispatcher.ResetForTests();
            Host = new HeadlessHost();
        }

        public virtual void Dispose()
        {
            Host.Dispose();
            VeskApplication.ResetForTests();
            VeskScenesManager.ResetForTests();
            MainThreadDispatcher.ResetForTests();
        }

        protected static T MakeComponent<T>(string name = "Host") where T : Component, new()
            => new Node(name).AddComponent<T>();

        protected sealed class Plain : Component { }
    }
}
