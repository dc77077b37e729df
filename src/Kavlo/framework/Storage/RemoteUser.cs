/*
 * Puts the contracts for user properties, event logging and key-value storage beside two
 * implementations. PluralRemoteUser repeats a property call on the members of its list, within the
 * caller's call. VeskDataProvider answers Contains itself, straight from PlayerPrefs, and leaves
 * typed access, serialized text and removal to subclasses. Its Encrypt and Decrypt keep no state
 * and undo each other, but no method here applies them.
 */
using Kavlo.Runtime;

namespace Vesk.Core
{
    public interface IRemoteUser
    {
        void SetRemoteUserProperty(string key, int value);
        void SetRemoteUserProperty(string key, float value);
        void SetRemoteUserProperty(string key, string value);
    }

    public interface IEventsLogger
    {
        void LogEvent(string eventName, Dictionary<string, object> args = null);
    }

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

namespace Vesk.Core.Generic
{
    /// <summary>Passes each user property on to several analytics users, in order.</summary>
    public sealed class PluralRemoteUser : IRemoteUser
    {
        public List<IRemoteUser> RemoteUsers { get; }

        public PluralRemoteUser(params IRemoteUser[] members)
        {
            // The array is copied, so changing it later doesn't alter the list; a null array gives
            // an empty list.
            RemoteUsers = new List<IRemoteUser>(members ?? Array.Empty<IRemoteUser>());
        }

        /// <summary>
        /// An exception from one member reaches the caller and leaves the later members without the
        /// value.
        /// </summary>
        public void SetRemoteUserProperty(string key, int value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
        public void SetRemoteUserProperty(string key, float value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
        public void SetRemoteUserProperty(string key, string value) { foreach (var u in RemoteUsers) u.SetRemoteUserProperty(key, value); }
    }

    /// <summary>Base of key-value providers over the preferences store; the text shift is obfuscation, not security.</summary>
    public abstract class VeskDataProvider : IDataProvider
    {
        const char Shift = (char)0x1F3A;

        /// <summary>
        /// Looks up the key exactly as given, so a subclass that stores under an altered key won't
        /// have that entry found here.
        /// </summary>
        public bool Contains(string key) => PlayerPrefs.HasKey(key);
        public abstract T Get<T>(string key, T defaultValue = default);
        public abstract void Set<T>(string key, T obj);
        public abstract T GetProtected<T>(string key, T defaultValue = default);
        public abstract void SetProtected<T>(string key, T obj);
        public abstract string GetSerialized(string key);
        public abstract void SetSerialized(string key, string data);
        public abstract void Remove(string key);
        public abstract void RemoveProtected(string key);

        public string Encrypt(string data)
        {
            if (data == null) return null;
            var chars = data.ToCharArray();
            // The sum is cut to 16 bits: 'A' (0x41) becomes 0x1F7B, and 0xF000 wraps round to
            // 0x0F3A. Length is unchanged.
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(chars[i] + Shift);
            return new string(chars);
        }

        public string Decrypt(string data)
        {
            if (data == null) return null;
            var chars = data.ToCharArray();
            // Takes off the same shift with the same wrap, so 0x0F3A gives 0xF000 again; text that
            // was never shifted comes out garbled, without an error.
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(chars[i] - Shift);
            return new string(chars);
        }

        void NotifyDataSetChanged(string key) { }
    }
}
