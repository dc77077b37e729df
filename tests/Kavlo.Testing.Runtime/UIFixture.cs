using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Testing
{
    /// <summary>A headless host with one root canvas whose reference equals the screen (scale 1).</summary>
    public sealed class UIFixture : IDisposable
    {
        public readonly RuntimeTestHost Host;
        public readonly Node Root;
        public readonly Canvas Canvas;

        public UIFixture(int w = 540, int h = 960, int refW = 540, int refH = 960)
            : this(new RuntimeTestHost(new EngineOptions { ScreenWidth = w, ScreenHeight = h }), refW, refH) { }

        /// <summary>The canvas over a host of the caller's (the game's tests bring theirs).</summary>
        public UIFixture(RuntimeTestHost host, int refW = 540, int refH = 960)
        {
            Host = host;
            Root = new Node("Canvas");
            Canvas = Root.AddComponent<Canvas>();
            Root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(refW, refH);
            Host.Step();
        }

        /// <summary>A child node placed at a point of its parent (centre anchored) with a size.</summary>
        public static Node Box(Node parent, string name, Vector2 pos, Vector2 size)
        {
            var n = new Node(name, parent);
            n.RectTransform.Place(new Vector2(0.5f, 0.5f), size, pos);
            return n;
        }

        public static Vector2 Screen(float x, float y) => new Vector2(270 + x, 480 + y);

        public void Dispose() => Host.Dispose();
    }
}
