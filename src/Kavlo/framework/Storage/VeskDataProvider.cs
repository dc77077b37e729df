/*
 * Answers Contains from PlayerPrefs and leaves the other storage calls to subclasses. Encrypt and
 * Decrypt are stateless helpers that undo each other; a subclass has to call them itself where it
 * wants shifted text.
 */
using Kavlo.Runtime;

namespace Vesk.Core.Generic
{
    /// <summary>Base of key-value providers over the preferences store; the text shift is obfuscation, not security.</summary>
    public abstract class VeskDataProvider : IDataProvider
    {
        /// <summary>
        /// Both directions must use the same value; changing it makes text stored in shifted form
        /// unreadable.
        /// </summary>
        const char Shift = (char)0x1F3A;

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
            // The cast keeps the low 16 bits, so a high character such as 0xF000 wraps to 0x0F3A,
            // and Decrypt wraps it back.
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(chars[i] + Shift);
            return new string(chars);
        }

        public string Decrypt(string data)
        {
            if (data == null) return null;
            var chars = data.ToCharArray();
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(chars[i] - Shift);
            return new string(chars);
        }

        void NotifyDataSetChanged(string key) { }
    }
}
