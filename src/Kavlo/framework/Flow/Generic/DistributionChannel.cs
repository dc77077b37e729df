namespace Vesk.Flow.Generic
{
    /// <summary>An observable that keeps every accepted value and replays the history to new subscribers.</summary>
    public class DistributionChannel<T> : IDataSource<T>, IEmitter<T>
    {
        Action<T> _emitter;
        // Sized for a game's events (kept until flushed, and flushing keeps the room): a move grows no history mid-game.
        public List<T> Data = new List<T>(256);

        public DistributionChannel() { }

        public virtual IDisposable Subscribe(Action<T> receiver)
        {
            var handle = new DataSubscription<T>(this, receiver);
            Emitter += receiver;
            if (receiver != null)
            {
                // Replay only what was there when the replay began; a receiver that accepts or
                // flushes meanwhile must not make the replay fail or repeat values.
                int count = Data.Count;
                for (int i = 0; i < count && i < Data.Count; i++) receiver(Data[i]);
            }
            return handle;
        }

        public virtual event Action<T> Emitter
        {
            add => ReceiverList.Add(ref _emitter, value);
            remove => ReceiverList.Remove(ref _emitter, value);
        }

        public virtual void Accept(T data)
        {
            Data.Add(data);
            _emitter?.Invoke(data);
        }

        public bool HasValue() => Data.Count > 0;

        public T GetValue()
        {
            if (Data.Count == 0) throw new InvalidOperationException("no value");
            return Data[Data.Count - 1];
        }

        /// <summary>Forgets the history; receivers stay subscribed.</summary>
        public void Flush() => Data.Clear();
    }
}
