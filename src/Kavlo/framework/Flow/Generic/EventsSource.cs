/*
 * Passes each accepted value straight to the receivers present at that moment and stores nothing,
 * so a value accepted while there are none is lost. Subscribe adds the receiver without calling it
 * and returns the handle that removes it.
 */
namespace Vesk.Flow.Generic
{
    /// <summary>An observable without memory: subscribers see only later values.</summary>
    public class EventsSource<T> : IDataSource<T>, IEmitter<T>
    {
        Action<T> _emitter;

        public EventsSource() { }

        public virtual IDisposable Subscribe(Action<T> receiver)
        {
            var handle = new DataSubscription<T>(this, receiver);
            Emitter += receiver;
            return handle;
        }

        public virtual event Action<T> Emitter
        {
            add => ReceiverList.Add(ref _emitter, value);
            remove => ReceiverList.Remove(ref _emitter, value);
        }

        public virtual void Accept(T data) => _emitter?.Invoke(data);
    }
}
