using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.UI.Showcase;
using Kavlo.UI.View;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    /// <summary>A headless engine with one full-screen canvas (540 × 960, one reference pixel per screen pixel).</summary>
    public abstract class UIKitTest : IDisposable
    {
        protected readonly HeadlessHost Host;
        protected readonly Node Canvas;
        readonly Func<Kavlo.Core.Environment.IEnvironment> _previousEnv;
        readonly Action<string, Action<Sprite>> _previousLoader;

        protected UIKitTest()
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 11 });
            _previousEnv = ViewEnvironment.Resolve;
            _previousLoader = WidgetPictures.RemoteLoader;
            Canvas = new Node("Canvas");
            Canvas.AddComponent<Canvas>();
            Host.Step();
        }

        public virtual void Dispose()
        {
            ViewEnvironment.Resolve = _previousEnv;
            WidgetPictures.RemoteLoader = _previousLoader;
            Host.Dispose();
        }

        protected StylesOnlyEnvironment UseStyles()
        {
            var env = new StylesOnlyEnvironment();
            ViewEnvironment.Resolve = () => env;
            return env;
        }

        protected Node Child(string name, Vector2 size, Node parent = null)
        {
            var n = new Node(name, parent ?? Canvas);
            n.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
            return n;
        }

        protected static T Build<T>(Func<T> build) where T : Component
        {
            T made = null;
            Templating.Build(() => { made = build(); return made.Node; });
            return made;
        }
    }
}
