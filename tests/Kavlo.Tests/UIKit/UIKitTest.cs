using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.UI.Showcase;
using Kavlo.UI.View;
using Vesk.UIKit;

namespace Kavlo.Tests.UIKit
{
    /// <summary>A headless engine with one full-screen canvas (540 × 960, one reference pixel per screen pixel).</summary>
    public abstract class UIKitTest : IDisposable
    {
        protected readonly TestHost Host;
        protected readonly Node Canvas;

        protected UIKitTest()
        {
            Host = new TestHost(new EngineOptions { Seed = 11 });
            Canvas = new Node("Canvas");
            Canvas.AddComponent<Canvas>();
            Host.Step();
        }

        public virtual void Dispose() => Host.Dispose();

        protected StylesOnlyEnvironment UseStyles()
        {
            var env = new StylesOnlyEnvironment();
            ViewEnvironment.Resolve = () => env;
            return env;
        }

        bool _building;

        /// <summary>The parent for a new widget: none while a held build runs (the build places it under the canvas).</summary>
        protected Node Parent => _building ? null : Canvas;

        protected Node Child(string name, Vector2 size, Node parent = null)
        {
            var n = new Node(name, parent ?? Parent);
            n.RectTransform.Place(new Vector2(0.5f, 0.5f), size);
            return n;
        }

        /// <summary>Builds with callbacks held until the fields are set, as a template is instantiated, then places it on the canvas.</summary>
        protected T Build<T>(Func<T> build) where T : Component
        {
            T made = null;
            _building = true;
            try { Templating.Build(() => { made = build(); return made.Node; }, Canvas); }
            finally { _building = false; }
            return made;
        }
    }
}
