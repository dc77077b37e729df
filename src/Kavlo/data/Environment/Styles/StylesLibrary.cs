using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    public abstract class StylesLibrary<T> where T : StyleAsset
    {
        public T Default;
        public T[] Styles = Array.Empty<T>();

        /// <summary>The first style with exactly this name; null for a null or empty name or no match.</summary>
        public T GetByName(string findName)
        {
            if (string.IsNullOrEmpty(findName) || Styles == null) return null;
            foreach (var s in Styles) if (s != null && string.Equals(s.Name, findName, StringComparison.Ordinal)) return s;
            return null;
        }

        public T GetByNameOrDefault(string findName) => GetByName(findName) ?? Default;
    }
}
