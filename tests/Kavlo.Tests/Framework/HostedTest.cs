/*
 * Builds the host in the constructor and drops it in Dispose, relying on xUnit to make a new
 * instance of the class for each test case.
 */
using Kavlo.Runtime;
using Kavlo.Testing;

namespace Kavlo.Tests.Framework
{
    /// <summary>A fresh headless engine and fresh process-wide state per test.</summary>
    public abstract class HostedTest : IDisposable
    {
        protected readonly TestHost Host;

        protected HostedTest()
        {
            Host = new TestHost();
        }

        public virtual void Dispose() => Host.Dispose();

        protected static T MakeComponent<T>(string name = "Host") where T : Component, new()
            => new Node(name).AddComponent<T>();

        /// <summary>
        /// Has no behaviour, so it can own tasks without disturbing a test.
        /// </summary>
        protected sealed class Plain : Component { }
    }
}
