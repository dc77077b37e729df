using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>The handle of a running frame task.</summary>
    public sealed class TaskHandle
    {
        internal FrameTask Task;
        public bool IsRunning => Task != null && !Task.Done;
        public Component Host => Task?.Host;
    }
}
