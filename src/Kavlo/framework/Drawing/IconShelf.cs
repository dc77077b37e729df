using Kavlo.Runtime;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>
    /// A screen's icons, each drawn once on a 128-pixel canvas under "prefix-name" and kept; one whose
    /// texture is gone (the window was reopened) is drawn again.
    /// </summary>
    public sealed class IconShelf
    {
        readonly string _prefix;
        readonly Dictionary<string, Sprite> _made = new Dictionary<string, Sprite>(StringComparer.Ordinal);

        public IconShelf(string prefix) => _prefix = prefix;

        public Sprite Get(string name, Action<ArtCanvas> draw)
        {
            if (_made.TryGetValue(name, out var s) && s.Alive()) return s;
            var full = _prefix + "-" + name;
            s = new Sprite(ArtKit.Draw(128, full, draw), full);
            _made[name] = s;
            return s;
        }
    }
}
