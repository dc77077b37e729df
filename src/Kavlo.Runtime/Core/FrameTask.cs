using System.Collections;

namespace Kavlo.Runtime
{
    internal enum WaitKind : byte { Frame, GameSeconds, RealSeconds, EndOfFrame, Instruction, Handle, Async }

    internal sealed class FrameTask
    {
        public Component Host;
        public readonly TaskHandle Handle = new TaskHandle();
        public readonly Stack<IEnumerator> Stack = new Stack<IEnumerator>(4);
        public bool Done;
        public WaitKind Kind;
        public double ResumeAt;
        public long StepFrame = -1;
        public object WaitObject;
        public bool InEndOfFrame;

        public void Stop()
        {
            if (Done) return;
            Done = true;
            Stack.Clear();
            WaitObject = null;
            Host?.Tasks.Remove(this);
        }
    }
}
