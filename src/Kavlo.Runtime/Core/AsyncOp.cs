using System.Collections;

namespace Kavlo.Runtime
{
    /// <summary>Something that completes later: a scene load, a resource load, a web request.</summary>
    public class AsyncOp
    {
        public bool IsDone { get; private set; }
        public virtual float Progress => IsDone ? 1f : 0f;
        public event Action<AsyncOp> Completed;

        public void Complete()
        {
            if (IsDone) return;
            IsDone = true;
            var c = Completed;
            Completed = null;
            try { c?.Invoke(this); }
            catch (Exception e) { Log.Error("AsyncOp completion failed: " + e); }
        }
    }
}
