using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>The handle of a running frame task.</summary>
    public sealed class TaskHandle
    {
        // The scheduler reuses finished tasks: the handle holds the run it was given and sees no later one.
        internal FrameTask Task;
        internal int Generation;
        Component _host;

        internal void Bind(FrameTask task, Component host)
        {
            Task = task;
            Generation = task.Generation;
            _host = host;
        }

        /// <summary>The task of this handle's run, or null once the task was reused for another.</summary>
        internal FrameTask Own => Task != null && Task.Generation == Generation ? Task : null;

        public bool IsRunning => Own is { Done: false };
        public Component Host => _host;
    }
}
