using System.Collections;
using Kavlo.Runtime;
using Vesk.UIKit.Model;

namespace Vesk.UIKit
{
    /// <summary>Loads a library asset on a later frame and hands it over (null when absent or of another type).</summary>
    internal static class LibraryLoad
    {
        public static IEnumerator Run<T>(string name, Action<T> callback) where T : class
        {
            T loaded = null;
            yield return Resources.LoadAsync<T>(name, a => loaded = a);
            try { callback?.Invoke(loaded); }
            catch (Exception e) { Log.Error(name + ": load callback failed: " + e); }
        }
    }
}
