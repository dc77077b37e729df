using Kavlo.Runtime;
using Vesk.Core;
using Vesk.Threads;

namespace Kavlo
{
    /// <summary>
    /// The composition root: builds every long-lived service once, synchronously and in a fixed
    /// order. Creation only builds objects; starting services is the launcher's work.
    /// </summary>
    public class KavloApplication : IApplication
    {
        public static KavloApplication Instance { get; private set; }

        public void OnCreate()
        {
            Instance = this;
            Application.TargetFrameRate = 60;
            MainThreadDispatcher.Initialize();
            // Services are added here, in their fixed order, as they are built.
        }
    }
}
