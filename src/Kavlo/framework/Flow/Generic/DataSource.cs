/*
 * Keeps one current value beside a list of receivers. Accept replaces the value and calls the
 * receivers, while Subscribe adds a receiver and calls it at once if a value is held. HasData, not
 * a null test, decides whether there is one, so an accepted null counts as a value.
 */
namespace Vesk.Flow.Generic
{
    /// <summary>An observable that holds its latest value and hands it to every new subscriber.</summary>
    public class DataSource<T> : IDataSource<T>, IEmitter<T>
    {
        Action<T> _emitter;
        public bool HasData;
        public T LastData;

        public DataSource() { }

        public DataSource(T defaultValue)
        {
            HasData = true;
            LastData = defaultValue;
        }

        public virtual IDisposable Subscribe(Action<T> receiver)
        {
            var handle = new DataSubscription<T>(this, receiver);
            Emitter += receiver;
            if (receiver != null && HasData) receiver(LastData);
            return handle;
        }

        /// <summary>
        /// Adding a receiver directly here skips the first call with the held value.
        /// </summary>
        public virtual event Action<T> Emitter
        {
            add => ReceiverList.Add(ref _emitter, value);
            remove => ReceiverList.Remove(ref _emitter, value);
        }

        public virtual void Accept(T data)
        {
            // Stored before delivery, so a receiver that calls GetValue already sees the new
            // value.
            HasData = true;
            LastData = data;
            _emitter?.Invoke(data);
        }

        public bool HasValue() => HasData;

        public T GetValue()
        {
            if (!HasData) throw new InvalidOperationException("no value");
            return LastData;
        }
    }
}
