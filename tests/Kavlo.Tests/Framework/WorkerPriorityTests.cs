/*
 * Starts one worker through WorkerPriority.StartAhead and compares the niceness it reads on its
 * own thread with that of the starting thread.
 */
namespace Kavlo.Tests.Framework
{
    /// <summary>A worker that paints ahead runs below the thread that draws the frames (the runtime ignores Thread.Priority on Linux).</summary>
    public class WorkerPriorityTests
    {
        [SkippableFact]
        public void A_worker_started_ahead_runs_below_the_thread_that_started_it()
        {
            Skip.IfNot(OperatingSystem.IsLinux(), "the system's niceness is Linux's");
            int mine = WorkerPriority.CurrentNice();
            int seen = int.MinValue;
            string name = null;
            bool background = false;
            var worker = WorkerPriority.StartAhead("ahead test", () =>
            {
                seen = WorkerPriority.CurrentNice();
                name = Thread.CurrentThread.Name;
                background = Thread.CurrentThread.IsBackground;
            });
            // The captured locals are read only after Join, when the worker has finished writing
            // them.
            Assert.True(worker.Join(TimeSpan.FromMinutes(2)), "the worker did not end");
            Assert.Equal(("ahead test", true), (name, background));
            // Niceness stops at 19, so a starter already at 19 expects 19 again.
            Assert.Equal(Math.Min(19, mine + WorkerPriority.AheadNice), seen);
            // Lowering the worker must leave the starter's own niceness as it was.
            Assert.Equal(mine, WorkerPriority.CurrentNice());
        }
    }
}
