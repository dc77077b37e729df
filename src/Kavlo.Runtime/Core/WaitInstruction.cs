using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>A custom wait: the task resumes on the first frame where KeepWaiting is false.</summary>
    public abstract class WaitInstruction
    {
        public abstract bool KeepWaiting { get; }
    }
}
