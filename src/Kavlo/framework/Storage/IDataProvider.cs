/*
 * Sets the contract for a key-value store with plain, protected and serialized-text access; each
 * typed read takes a fallback, and protected entries have their own removal call.
 */
using Kavlo.Runtime;

namespace Vesk.Core
{
    public interface IDataProvider
    {
        bool Contains(string key);
        T Get<T>(string key, T defaultValue = default);
        void Set<T>(string key, T obj);
        T GetProtected<T>(string key, T defaultValue = default);
        void SetProtected<T>(string key, T obj);
        string GetSerialized(string key);
        void SetSerialized(string key, string data);
        void Remove(string key);
        void RemoveProtected(string key);
    }
}
