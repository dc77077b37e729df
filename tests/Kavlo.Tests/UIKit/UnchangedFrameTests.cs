using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Kavlo.UI.Showcase;
using Kavlo.UI.View;
using Vesk.Animations.Generic;

namespace Kavlo.Tests.UIKit
{
    /// <summary>
    /// The window paints a frame only when it differs from the one on screen. Here the frame
    /// recorder stands over a counting renderer, on the widget showcase held still: idle frames
    /// paint nothing, and every kind of change is painted in the very next frame.
    /// </summary>
    public class UnchangedFrameTests : IDisposable
    {
        sealed class CountingRenderer : IRenderer
        {
            public readonly NullRenderer Inner;
            public int Painted;
            public CountingRenderer(int w, int h) { Inner = new NullRenderer(w, h) { RecordTexts = true }; }
            public int Width => Inner.Width;
            public int Height => Inner.Height;
            public void BeginFrame(Color clear) { Painted++; Inner.BeginFrame(clear); }
            public void DrawTriangles(ReadOnlySpan<Vertex> v, ReadOnlySpan<int> i, Texture2D t) => Inner.DrawTriangles(v, i, t);
            public void DrawText(Font f, string text, Vector2 p, float size, float spacing, Color32 c) => Inner.DrawText(f, text, p, size, spacing, c);
            public void DrawMesh(in MeshDraw d) => Inner.DrawMesh(d);
            public void PushClip(Rect r) => Inner.PushClip(r);
            public void PopClip() => Inner.PopClip();
            public void EndFrame() => Inner.EndFrame();
            public bool SaveScreenshot(string path) => false;
            public bool SaveScreenshot(string path, Rect region) => false;
            public Vector2 MeasureText(Font f, string text, float size, float spacing) => Inner.MeasureText(f, text, size, spacing);
        }

        readonly TestHost _host = new TestHost(new EngineOptions { Seed = 5 });
        readonly CountingRenderer _screen = new CountingRenderer(540, 960);
        readonly FrameRecorder _recorder;
        readonly StylesOnlyEnvironment _env = new StylesOnlyEnvironment();
        Transform _tweenTarget;

        public UnchangedFrameTests()
        {
            _recorder = new FrameRecorder(_screen);
            _host.Engine.RenderPhase += () => UISystem.RenderFrame(_recorder);
            ViewEnvironment.Resolve = () => _env;
            WidgetShowcase.HeldFlight = 0.45f;
            WidgetShowcase.Register(_host.Engine.Scenes, "Default");
            _host.Engine.Scenes.LoadScene(WidgetShowcase.SceneName, LoadSceneMode.Single);
            _host.Frames(60);
        }

        public void Dispose()
        {
            WidgetShowcase.HeldFlight = null;
            _host.Dispose();
        }

        void AssertIdleFramesSkipped()
        {
            int before = _screen.Painted;
            _host.Frames(20);
            Assert.Equal(before, _screen.Painted);
        }

        T First<T>(Func<T, bool> where = null) where T : class
        {
            foreach (var t in _host.All<T>()) if (where == null || where(t)) return t;
            throw new InvalidOperationException("no " + typeof(T).Name + " in the showcase");
        }

        [Theory]
        [InlineData("tween")]
        [InlineData("text")]
        [InlineData("colour")]
        [InlineData("style")]
        [InlineData("resize")]
        [InlineData("scene load")]
        [InlineData("texture pixels")]
        [InlineData("canvas group")]
        [InlineData("node hidden")]
        public void AChangeIsPaintedInTheNextFrameAfterSkippedIdleFrames(string change)
        {
            AssertIdleFramesSkipped();
            string expectText = null;
            switch (change)
            {
                case "tween":
                {
                    var target = First<Text>(t => t.Node.ActiveInHierarchy && t.Value.Length > 0);
                    var anim = new Node("anim").AddComponent<ScaleAnimation>();
                    anim.Target = _tweenTarget = target.Transform;
                    anim.AnimationParams.EndScale = new Vector3(1.5f);
                    anim.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
                    anim.Play();
                    break;
                }
                case "text":
                    First<Text>(t => t.Node.ActiveInHierarchy && t.Value.Length > 0).Value = expectText = "Changed 42";
                    break;
                case "colour":
                    First<Image>(i => i.Node.ActiveInHierarchy).Color = new Color(0.2f, 0.9f, 0.1f);
                    break;
                case "style":
                    _env.SetApplicationStyle("Midnight");
                    break;
                case "resize":
                    _host.Engine.SetScreenSize(600, 900);
                    break;
                case "scene load":
                    _host.Engine.Scenes.Register(91, "Plain", _ =>
                    {
                        var canvas = new Node("Canvas");
                        canvas.AddComponent<Canvas>();
                        var label = new Node("Label", canvas).AddComponent<Text>();
                        label.RectTransform.SizeDelta = new Vector2(300, 60);
                        label.Value = "Plain scene";
                    });
                    _host.Engine.Scenes.LoadScene("Plain", LoadSceneMode.Single);
                    expectText = "Plain scene";
                    break;
                case "texture pixels":
                {
                    var tex = First<Image>(i => i.Node.ActiveInHierarchy && i.MainTexture != Texture2D.White).MainTexture;
                    tex.SetPixel(0, 0, new Color32(1, 2, 3, 255));
                    tex.Apply();
                    break;
                }
                case "canvas group":
                    First<Canvas>().Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
                    break;
                case "node hidden":
                    First<Text>(t => t.Node.ActiveInHierarchy && t.Value.Length > 0).Node.SetActive(false);
                    break;
            }
            if (change == "tween")
            {
                // The animation moves after its start-up frames: every frame in which the scale
                // changed is painted, and once it has ended the frames are still again.
                var target = _tweenTarget;
                int moved = 0;
                for (int i = 0; i < 30; i++)
                {
                    var scale = target.LocalScale;
                    int painted = _screen.Painted;
                    _host.Step();
                    if (target.LocalScale != scale) { moved++; Assert.Equal(painted + 1, _screen.Painted); }
                }
                Assert.True(moved >= 20, "the tween hardly moved");
                _host.StepSeconds(1.2f);
            }
            else
            {
                int before = _screen.Painted;
                _host.Step();
                Assert.True(_screen.Painted == before + 1, change + " was not painted in the next frame");
                if (expectText != null) Assert.Contains(expectText, _screen.Inner.TextLog);
            }
            AssertIdleFramesSkipped();
        }

        [Fact]
        public void AScreenshotOrAnInvalidatePaintsAStillFrame()
        {
            AssertIdleFramesSkipped();
            int before = _screen.Painted;
            _recorder.Invalidate();
            _host.Step();
            Assert.Equal(before + 1, _screen.Painted);
            _recorder.SaveScreenshot("/tmp/none.png");
            _host.Step();
            Assert.Equal(before + 2, _screen.Painted);
            Assert.Equal(_recorder.FramesPresented, _screen.Painted);
            Assert.True(_recorder.FramesSkipped >= 20);
        }

        [Fact]
        public void APaintedFrameIsTheRecordedOne()
        {
            // Straight through and through the recorder: the same draws reach the screen, but for those it leaves
            // out because they change no pixel (wholly clear, or under an opaque cover), which it counts.
            var direct = new NullRenderer(540, 960) { RecordTexts = true };
            _recorder.Invalidate();
            _host.Engine.RenderPhase += () => UISystem.RenderFrame(direct);
            _host.Step();
            Assert.True(direct.TrianglesDrawn > 100);
            Assert.Equal(direct.TrianglesDrawn, _screen.Inner.TrianglesDrawn + _recorder.LastTrianglesHidden);
            Assert.True(_recorder.LastTrianglesHidden < direct.TrianglesDrawn / 4);
            Assert.Equal(direct.TextLog, _screen.Inner.TextLog);
            Assert.Equal(direct.TrianglesDrawn, _recorder.LastTriangles);
        }
    
        static readonly int[] Quad = { 0, 1, 2, 2, 3, 0 };

        static Vertex[] Rectangle(float x0, float y0, float x1, float y1, Color32 c) => new[]
        {
            new Vertex(new Vector2(x0, y0), new Vector2(0, 0), c), new Vertex(new Vector2(x1, y0), new Vector2(1, 0), c),
            new Vertex(new Vector2(x1, y1), new Vector2(1, 1), c), new Vertex(new Vector2(x0, y1), new Vector2(0, 1), c),
        };

        [Theory]
        [InlineData("under an opaque card", false)]
        [InlineData("card with a clear texel", true)]
        [InlineData("card not quite opaque", true)]
        [InlineData("sticking out of the card", true)]
        [InlineData("card drawn before it", true)]
        [InlineData("card clipped off it", true)]
        public void AChangeCoveredByAnOpaqueQuadIsNotPainted(string layout, bool painted)
        {
            var screen = new CountingRenderer(200, 200);
            var recorder = new FrameRecorder(screen);
            var card = new Texture2D(8, 8);
            Array.Fill(card.Pixels, new Color32(255, 255, 255, 255));
            if (layout == "card with a clear texel") card.SetPixel(4, 4, new Color32(255, 255, 255, 0));
            var cardColour = new Color32(200, 190, 180, (byte)(layout == "card not quite opaque" ? 254 : 255));
            var cardQuad = Rectangle(20, 20, 180, 180, cardColour);
            void Frame(byte alpha)
            {
                recorder.BeginFrame(Color.Black);
                if (layout == "card drawn before it") recorder.DrawTriangles(cardQuad, Quad, card);
                float right = layout == "sticking out of the card" ? 185 : 150;
                recorder.DrawTriangles(Rectangle(50, 50, right, 100, new Color32(255, 255, 255, alpha)), Quad, null);
                if (layout == "card clipped off it") recorder.PushClip(new Rect(0, 0, 120, 200));
                if (layout != "card drawn before it") recorder.DrawTriangles(cardQuad, Quad, card);
                if (layout == "card clipped off it") recorder.PopClip();
                recorder.EndFrame();
            }
            Frame(90);
            Frame(200);
            Assert.Equal(painted ? 2 : 1, screen.Painted);
            // Once covered, the frame counts as shown: the same frame again paints nothing either way.
            Frame(200);
            Assert.Equal(painted ? 2 : 1, screen.Painted);
        }
}
}
