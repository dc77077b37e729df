namespace Vesk
{
    /// <summary>A string-keyed bag of values: scene and dialog arguments, per-run session data.</summary>
    public class ArgsBundle
    {
        Dictionary<string, object> m_Data = new Dictionary<string, object>();

        /// <summary>Adds the entry or replaces the value of an existing key.</summary>
        public void Set(string key, object value) => m_Data[key] = value;

        public void Set(Dictionary<string, object> args)
        {
            if (args == null) return;
            foreach (var kv in args) m_Data[kv.Key] = kv.Value;
        }

        /// <summary>The stored value as T, or the default when the key is absent.</summary>
        public T Get<T>(string key, T defaultValue)
        {
            if (key == null || !m_Data.TryGetValue(key, out var value)) return defaultValue;
            return (T)value;
        }

        public void Remove(string key)
        {
            if (key != null) m_Data.Remove(key);
        }

        public void Clear() => m_Data.Clear();

        /// <summary>The underlying map itself, not a copy.</summary>
        public Dictionary<string, object> GetRawData() => m_Data;
    }
}
