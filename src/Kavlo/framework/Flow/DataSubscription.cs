/*
 * Remembers which receiver was added to which emitter so that Dispose can take it off again;
 * adding it is left to the Subscribe method that creates the handle.
 */
namespace Vesk.Flow
{
    /// <summary>The handle of one subscription; disposing it once removes the receiver.</summary>
    public class DataSubscription<T> : IDisposable
    {
        public bool IsDisposed;
        public IEmitter<T> Emitter;
        public Action<T> Receiver;

        public DataSubscription(IEmitter<T> emitter, Action<T> receiver)
        {
            Emitter = emitter;
            Receiver = receiver;
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            // A null receiver was never added, so there is nothing to take off.
            if (Emitter != null && Receiver != null) Emitter.Emitter -= Receiver;
            IsDisposed = true;
        }
    }
}
