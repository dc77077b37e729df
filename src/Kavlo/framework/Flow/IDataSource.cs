namespace Vesk.Flow
{
    /// <summary>The consumer side of an observable.</summary>
    public interface IDataSource<T>
    {
        /// <summary>Adds a receiver; disposing the returned handle removes it.</summary>
        IDisposable Subscribe(Action<T> receiver);
    }

    /// <summary>The producer side of an observable.</summary>
    public interface IEmitter<T>
    {
        event Action<T> Emitter;

        /// <summary>Calls every receiver synchronously on the calling thread.</summary>
        void Accept(T data);
    }
}
