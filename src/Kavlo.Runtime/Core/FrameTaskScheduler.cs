/*
 * Runs coroutine-style routines over frames. Start takes a task from the pool or makes one, steps
 * it at once to its first real wait, and parks it in the frame list or the end-of-frame list.
 * RunFramePhase and RunEndOfFramePhase then walk those lists, step the tasks that are due and park
 * them again by their new wait. A task that is done goes back to the pool when its list drops it,
 * so a task object sits in one place at a time.
 */
using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>Steps every frame task once per frame.</summary>
    public sealed class FrameTaskScheduler
    {
        /// <summary>
        /// With this many enumerators on the stack, yielding one more logs an error and ends the
        /// whole task, so endless recursion can't grow the stack without limit.
        /// </summary>
        const int MaxNesting = 256;
        readonly Engine _engine;
        List<FrameTask> _tasks = new List<FrameTask>(64);
        List<FrameTask> _spare = new List<FrameTask>(64);
        List<FrameTask> _endOfFrame = new List<FrameTask>(16);
        List<FrameTask> _endOfFrameSpare = new List<FrameTask>(16);

        internal FrameTaskScheduler(Engine engine) { _engine = engine; }

        /// <summary>
        /// Still counts tasks that were stopped but not yet dropped by a phase.
        /// </summary>
        public int Count => _tasks.Count + _endOfFrame.Count;

        // Finished tasks, kept for the next start: the game starts dozens a second while it animates.
        readonly Stack<FrameTask> _free = new Stack<FrameTask>(64);

        internal TaskHandle Start(Component host, IEnumerator routine, TaskHandle reuse = null)
        {
            var t = _free.Count > 0 ? _free.Pop() : new FrameTask();
            t.Begin(host);
            // A handle still running keeps its run; the new one gets a handle of its own.
            var handle = reuse != null && !reuse.IsRunning ? reuse : new TaskHandle();
            handle.Bind(t, host);
            t.Stack.Push(routine);
            // The host must know the task before the first step, since that step may already stop
            // it and Stop removes it from the host.
            host.Tasks.Add(t);
            // The first stretch of the routine runs inside Start, so the returned handle may
            // belong to a run that has already ended.
            Step(t);
            if (!t.Done) Park(t);
            else Free(t);
            return handle;
        }

        // Only once a task has left every list: a stopped task still parked is freed when its list drops it.
        void Free(FrameTask t)
        {
            // References are dropped so that a pooled task doesn't keep its old host or wait
            // object alive.
            t.Host = null;
            t.WaitObject = null;
            t.Stack.Clear();
            _free.Push(t);
        }

        void Park(FrameTask t)
        {
            if (t.Kind == WaitKind.EndOfFrame) { t.InEndOfFrame = true; _endOfFrame.Add(t); }
            else _tasks.Add(t);
        }

        // Runs the task until it yields something that is not an immediately finished nested routine.
        void Step(FrameTask t)
        {
            t.StepFrame = _engine.Time.FrameCount;
            while (!t.Done)
            {
                // The outermost routine has run to its end.
                if (t.Stack.Count == 0) { Finish(t); return; }
                var top = t.Stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Log.Error("Frame task on " + (t.Host?.Name ?? "?") + " failed: " + e);
                    Finish(t);
                    return;
                }
                // Stop has already emptied the stack here, so going on to Pop would throw.
                if (t.Done) return; // stopped from inside
                if (!moved) { t.Stack.Pop(); continue; }
                var y = top.Current;
                switch (y)
                {
                    case null:
                        t.Kind = WaitKind.Frame; return;
                    case IEnumerator nested:
                        if (t.Stack.Count >= MaxNesting) { Log.Error("Frame task nesting too deep on " + t.Host?.Name); Finish(t); return; }
                        // The nested routine starts in this same frame, and when it ends the loop
                        // pops it and resumes its parent without waiting. If it yields null once
                        // in frame 5, it ends in frame 6 and the parent goes on in frame 6.
                        t.Stack.Push(nested); continue;
                    case WaitSeconds ws:
                        // The wait becomes an absolute time: 0.5 seconds yielded at game time 10
                        // gives 10.5.
                        t.Kind = WaitKind.GameSeconds; t.ResumeAt = _engine.Time.GameTimeD + ws.Seconds; return;
                    case WaitRealtime wr:
                        t.Kind = WaitKind.RealSeconds; t.ResumeAt = _engine.Time.RealtimeD + wr.Seconds; return;
                    case WaitEndOfFrame:
                        t.Kind = WaitKind.EndOfFrame; return;
                    case WaitInstruction wi:
                        t.Kind = WaitKind.Instruction; t.WaitObject = wi; return;
                    case TaskHandle th:
                        // Nothing is left to wait for, so the same routine is advanced again at
                        // once instead of losing a frame.
                        if (!th.IsRunning) continue;
                        t.Kind = WaitKind.Handle; t.WaitObject = th; return;
                    case AsyncOp op:
                        if (op.IsDone) continue;
                        t.Kind = WaitKind.Async; t.WaitObject = op; return;
                    default:
                        t.Kind = WaitKind.Frame; return; // unknown values wait one frame
                }
            }
        }

        void Finish(FrameTask t)
        {
            t.Stop();
        }

        bool Ready(FrameTask t)
        {
            switch (t.Kind)
            {
                case WaitKind.Frame: return true;
                // The small tolerance absorbs rounding in summed times: ten steps of 0.1 add up to
                // just under 1.0 and still end a wait for 1.0.
                case WaitKind.GameSeconds: return _engine.Time.GameTimeD >= t.ResumeAt - 1e-9;
                case WaitKind.RealSeconds: return _engine.Time.RealtimeD >= t.ResumeAt - 1e-9;
                case WaitKind.Instruction:
                    // A condition that throws ends the task; RunFramePhase rechecks Done after
                    // Ready for this reason.
                    try { return !((WaitInstruction)t.WaitObject).KeepWaiting; }
                    catch (Exception e) { Log.Error("Wait condition failed: " + e); t.Stop(); return false; }
                case WaitKind.Handle: return !((TaskHandle)t.WaitObject).IsRunning;
                case WaitKind.Async: return ((AsyncOp)t.WaitObject).IsDone;
                default: return false;
            }
        }

        /// <summary>Steps the tasks parked before this phase; tasks that yield now resume next frame.</summary>
        internal void RunFramePhase()
        {
            long frame = _engine.Time.FrameCount;
            var current = _tasks;
            // The lists are swapped before stepping, so tasks started or parked meanwhile land in
            // the new list and not in the one being walked.
            _tasks = _spare;
            _tasks.Clear();
            for (int i = 0; i < current.Count; i++)
            {
                var t = current[i];
                if (t.Done) { Free(t); continue; }
                // A task already stepped in this frame is carried over unchanged. One started in
                // frame 7 that yields null is next stepped in frame 8, even if this phase runs
                // after its start.
                if (t.StepFrame == frame || !Ready(t)) { if (!t.Done) _tasks.Add(t); else Free(t); continue; }
                t.WaitObject = null;
                Step(t);
                if (!t.Done) Park(t);
                else Free(t);
            }
            current.Clear();
            _spare = current;
        }

        internal void RunEndOfFramePhase()
        {
            var current = _endOfFrame;
            _endOfFrame = _endOfFrameSpare;
            _endOfFrame.Clear();
            for (int i = 0; i < current.Count; i++)
            {
                var t = current[i];
                t.InEndOfFrame = false;
                if (t.Done) { Free(t); continue; }
                // Neither Ready nor StepFrame is checked: reaching this phase is the whole
                // condition, so a task started earlier in the frame can resume in the same frame.
                Step(t);
                if (!t.Done)
                {
                    if (t.Kind == WaitKind.EndOfFrame) { t.InEndOfFrame = true; _endOfFrame.Add(t); } // next frame's
                    else _tasks.Add(t);
                }
                else Free(t);
            }
            current.Clear();
            _endOfFrameSpare = current;
        }
    }
}
