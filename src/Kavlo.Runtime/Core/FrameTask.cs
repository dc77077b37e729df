/*
 * Holds the state of one running routine: a stack of nested enumerators and what the top one waits
 * for. Begin resets it for a run, the scheduler steps it, and Stop ends it and takes it off its
 * host.
 */
using System.Collections;

namespace Kavlo.Runtime
{
    internal enum WaitKind : byte { Frame, GameSeconds, RealSeconds, EndOfFrame, Instruction, Handle, Async }

    internal sealed class FrameTask
    {
        public Component Host;
        public readonly Stack<IEnumerator> Stack = new Stack<IEnumerator>(4);
        /// <summary>Counts the runs of this (reused) task, so a handle knows its own run.</summary>
        public int Generation;
        public bool Done;
        public WaitKind Kind;
        public double ResumeAt;
        public long StepFrame = -1;
        public object WaitObject;
        public bool InEndOfFrame;

        public void Begin(Component host)
        {
            Generation++;
            Host = host;
            Done = false;
            Kind = WaitKind.Frame;
            ResumeAt = 0;
            StepFrame = -1;
            WaitObject = null;
            InEndOfFrame = false;
        }

        public void Stop()
        {
            if (Done) return;
            // Stop leaves the scheduler's lists alone; a parked task stays there until a phase
            // sees Done and frees it.
            Done = true;
            Stack.Clear();
            WaitObject = null;
            Host?.Tasks.Remove(this);
        }
    }
}
