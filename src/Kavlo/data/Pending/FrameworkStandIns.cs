// Temporary stand-ins for framework types that are being built on another branch.
// Delete this file when the framework lands on main; the real types keep these names and members.
namespace Vesk
{
    /// <summary>
    /// Arguments by name, with case-sensitive keys. Setting a key again replaces its value,
    /// whatever type it had before.
    /// </summary>
    public sealed class ArgsBundle
    {
        readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
        public void Set(string key, object value) => _values[key] = value;
        /// <summary>
        /// Falls back to the default when the key is missing, the value is null or the type does
        /// not match. There is no conversion: an int 5 read as long gives the default.
        /// </summary>
        public T Get<T>(string key, T defaultValue = default) => _values.TryGetValue(key, out var v) && v is T t ? t : defaultValue;
        public void Remove(string key) => _values.Remove(key);
        public void Clear() => _values.Clear();
    }
}

namespace Vesk.Flow
{
    public interface IDataSource<T>
    {
        IDisposable Subscribe(Action<T> receiver);
    }
}

namespace Vesk.Flow.Generic
{
    /// <summary>
    /// Remembers the latest value and hands it to late subscribers. A separate flag marks whether a
    /// value exists, so null or 0 counts as a real value.
    /// </summary>
    public class DataSource<T> : IDataSource<T>
    {
        readonly List<Action<T>> _receivers = new();
        T _value;
        bool _has;

        public DataSource() { }
        public DataSource(T value) { _value = value; _has = true; }

        public bool HasValue() => _has;
        public T GetValue() => _has ? _value : throw new InvalidOperationException("no value");

        public void Accept(T value)
        {
            _value = value; _has = true;
            // Loops over a copy, so a receiver may subscribe or unsubscribe during the call
            // without breaking the loop.
            foreach (var r in _receivers.ToArray()) r(value);
        }

        public IDisposable Subscribe(Action<T> receiver)
        {
            _receivers.Add(receiver);
            if (_has) receiver(_value);
            return new Sub(() => _receivers.Remove(receiver));
        }

        sealed class Sub : IDisposable
        {
            Action _a;
            public Sub(Action a) { _a = a; }
            /// <summary>
            /// Clearing the action makes a second Dispose do nothing; otherwise it could remove
            /// another subscription of the same receiver.
            /// </summary>
            public void Dispose() { _a?.Invoke(); _a = null; }
        }
    }
}
