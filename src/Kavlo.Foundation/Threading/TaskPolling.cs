namespace Kavlo.Foundation
{
    /// <summary>Reading a background task from the main thread, which polls it once a frame and never blocks.</summary>
    public static class TaskPolling
    {
        /// <summary>The result of a task that has finished (rethrowing as Result does when it failed); a task still running is a fault of the caller.</summary>
        public static T CompletedResult<T>(this Task<T> task)
        {
            ArgumentNullException.ThrowIfNull(task);
            if (!task.IsCompleted) throw new InvalidOperationException("the task has not finished: poll IsCompleted first, the frame must never block");
#pragma warning disable RS0030 // finished: reading it does not block
            return task.Result;
#pragma warning restore RS0030
        }
    }
}
