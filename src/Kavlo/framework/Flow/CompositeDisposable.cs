namespace Vesk.Flow
{
    /// <summary>A fixed group of subscriptions disposed together, in order, once.</summary>
    public class CompositeDisposable : IDisposable
    {
        // The caller's own array, not a copy.
        public IDisposable[] Disposables;
        public bool IsDisposed;

        public CompositeDisposable(params IDisposable[] disposables)
        {
            Disposables = disposables;
        }

        public void Dispose()
        {
            if (IsDisposed) return;
            if (Disposables == null || Disposables.Length == 0) return;
            // A throwing element ends this call and leaves the group not disposed.
            for (int i = 0; i < Disposables.Length; i++) Disposables[i].Dispose();
            IsDisposed = true;
        }
    }
}
