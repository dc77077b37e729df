using System.Collections.Concurrent;
using Kavlo.Runtime;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>
    /// A screen's icons, each drawn once on a 128-pixel canvas under "prefix-name" and kept; one whose
    /// texture is gone (the window was reopened) is drawn again. A worker may draw them ahead of the
    /// screen: whoever asks first paints, the other waits for that painting.
    /// </summary>
    public sealed class IconShelf
    {
        readonly string _prefix;
        readonly ConcurrentDictionary<string, Lazy<Sprite>> _made = new ConcurrentDictionary<string, Lazy<Sprite>>(StringComparer.Ordinal);

        public IconShelf(string prefix) => _prefix = prefix;

        public Sprite Get(string name, Action<ArtCanvas> draw)
        {
            while (true)
            {
                var slot = _made.GetOrAdd(name, n => Paint(n, draw));
                Sprite s;
                try { s = slot.Value; }
                catch { _made.TryRemove(new KeyValuePair<string, Lazy<Sprite>>(name, slot)); throw; }
                if (s.Alive()) return s;
                _made.TryUpdate(name, Paint(name, draw), slot);
            }
        }

        Lazy<Sprite> Paint(string name, Action<ArtCanvas> draw)
        {
            var full = _prefix + "-" + name;
            return new Lazy<Sprite>(() => new Sprite(ArtKit.Draw(128, full, draw), full), LazyThreadSafetyMode.ExecutionAndPublication);
        }
    }
}
