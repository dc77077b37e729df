/*
 * Plays small scenes through a FrameRecorder into a fake renderer that logs what it is given
 * instead of painting. A typical test plays a first frame, which has nothing to be compared with
 * and so goes out whole, then a second that differs in one known way. The fake's log is then
 * checked together with the recorder's own counters. Both frames must go through the same recorder
 * and the same fake, since the comparison rests on what the recorder holds from the frame before.
 * Rectangles are in pixels of a 540 by 960 screen with y growing downwards.
 */
using System.Numerics;

namespace Kavlo.Runtime.Tests.UI
{
    /// <summary>
    /// A frame that differs from the one on screen in a part is played into a renderer that keeps
    /// its picture only over that part: the part holds every changed pixel of the old and the new
    /// frame, draws wholly outside it are left out, and anything else paints the whole.
    /// </summary>
    public class PartRepaintTests
    {
        /// <summary>
        /// Stands in for the screen: it paints nothing and turns each draw into a name, so a test
        /// can ask what was played and in what order. The clip calls are ignored, so a clip shows
        /// up just through the draws the recorder chooses to send.
        /// </summary>
        sealed class KeepingRenderer : IRegionRenderer
        {
            /// <summary>
            /// A test sets this to false between frames to act out a renderer that has lost its
            /// picture.
            /// </summary>
            public bool Keeps = true;
            /// <summary>
            /// Null after a whole frame, the first region after a partial one; this is how the
            /// tests tell the two apart.
            /// </summary>
            public Rect? Part;
            /// <summary>
            /// Counts whole and partial frames alike, as both BeginFrame overloads raise it.
            /// </summary>
            public int Frames;
            /// <summary>
            /// Names drawn since the last BeginFrame, in play order: a texture's or mesh's name, a
            /// label's text, or "part" where a further region begins.
            /// </summary>
            public readonly List<string> Drawn = new List<string>();
            public int Width => 540;
            public int Height => 960;
            public bool KeepsPicture => Keeps;
            /// <summary>
            /// Leaves Parts as it was, so Parts describes the latest partial frame and should be
            /// read just after one.
            /// </summary>
            public void BeginFrame(Color clear) { Frames++; Part = null; Drawn.Clear(); }
            /// <summary>
            /// The first region arrives here and not through BeginPart, so it is put in Parts as
            /// well; otherwise the count of parts would be one short.
            /// </summary>
            public void BeginFrame(Color clear, Rect region) { Frames++; Part = region; Parts.Clear(); Parts.Add(region); Drawn.Clear(); }
            public readonly List<Rect> Parts = new List<Rect>();
            /// <summary>
            /// The marker keeps later regions apart in Drawn. A frame with a single region has
            /// none, which lets a test compare Drawn with an exact list.
            /// </summary>
            public void BeginPart(Rect region) { Parts.Add(region); Drawn.Add("part"); }
            public void DrawTriangles(ReadOnlySpan<Vertex> v, ReadOnlySpan<int> i, Texture2D t) => Drawn.Add(t.Name);
            public void DrawText(Font f, string text, Vector2 p, float size, float spacing, Color32 c) => Drawn.Add(text);
            public void DrawMesh(in MeshDraw d) => Drawn.Add(d.Mesh.Name);
            public void PushClip(Rect r) { }
            public void PopClip() { }
            public void EndFrame() { }
            public bool SaveScreenshot(string path) => true;
            public bool SaveScreenshot(string path, Rect region) => true;
            /// <summary>
            /// Half the size per character gives widths that can be worked out by hand: "Roll 2" at
            /// size 20 is 6 * 20 * 0.5 = 60 px wide and 20 px high.
            /// </summary>
            public Vector2 MeasureText(Font f, string text, float size, float spacing) => new Vector2(text.Length * size * 0.5f, size);
        }

        /// <summary>
        /// The names matter here, as they are what ends up in Drawn. Two quads with the same
        /// texture can't be told apart there, so tests count them instead.
        /// </summary>
        static readonly Texture2D Far = new Texture2D(1, 1, "far"), Moving = new Texture2D(1, 1, "moving"), Back = new Texture2D(1, 1, "back");
        /// <summary>
        /// All three vertices are left at the origin, so turning this mesh moves no vertex; it
        /// serves where the draw itself matters and not the pixels it covers.
        /// </summary>
        static readonly Mesh3D Die = new Mesh3D("die") { Vertices = new Vertex3D[3], Indices = new[] { 0, 1, 2 } };

        /// <summary>
        /// Sends an axis-aligned rectangle as two triangles that share the corners 0 and 2. The
        /// alpha goes into the vertex colours, so a quad can fade or be wholly clear without
        /// touching its texture.
        /// </summary>
        static void Quad(IRenderer r, Texture2D t, float x, float y, float w, float h, byte alpha = 255)
        {
            var c = new Color32(255, 255, 255, alpha);
            Span<Vertex> v = stackalloc Vertex[]
            {
                new Vertex(new Vector2(x, y), Vector2.Zero, c), new Vertex(new Vector2(x, y + h), Vector2.Zero, c),
                new Vertex(new Vector2(x + w, y + h), Vector2.Zero, c), new Vertex(new Vector2(x + w, y), Vector2.Zero, c),
            };
            r.DrawTriangles(v, new[] { 0, 1, 2, 2, 3, 0 }, t);
        }

        // One frame of a small scene; what changes from the first frame to the second is the case's.
        static void Frame(FrameRecorder r, string change, bool second)
        {
            // Changes are matched by their text. A name that no line here knows, such as
            // "invalidated", plays the same scene twice with no difference between the frames.
            r.BeginFrame(change == "clear colour" && second ? Color.Black : Color.White);
            Quad(r, Back, 0, 0, 540, 960, second && change == "whole screen" ? (byte)200 : (byte)255);
            Quad(r, Far, 20, 900, 40, 40);
            // The quad spans x 200 to 250 and then 230 to 280, so old and new pixels together span
            // 200 to 280, which is the 80 px width the test asks for.
            float dx = second && change == "quad moves" ? 30 : 0;
            Quad(r, Moving, 200 + dx, 300, 50, 50, second && change == "quad fades" ? (byte)128 : (byte)255);
            r.DrawText(null, second && change == "text" ? "Roll 2" : "Roll 1", new Vector2(200, 500), 20, 0, new Color32(0, 0, 0, 255));
            // The quad beneath spans 90 to 170 both times and is itself unchanged; growing the
            // clip from 50 to 60 px is what uncovers more of it.
            r.PushClip(second && change == "clip" ? new Rect(100, 100, 60, 60) : new Rect(100, 100, 50, 50));
            Quad(r, Far, 90, 90, 80, 80);
            r.PopClip();
            var model = second && change == "mesh" ? Matrix4x4.CreateRotationY(0.5f) : Matrix4x4.Identity;
            r.DrawMesh(new MeshDraw { Mesh = Die, Model = model, Viewport = new Rect(300, 600, 100, 100), FieldOfView = 30, Near = 1, Far = 10, Tint = Color.White });
            if (second && (change == "quad comes" || change == "pushed clip left open")) Quad(r, Moving, 400, 100, 10, 10);
            // No PopClip follows, so the frame ends with a clip still in force. The quad added
            // above also makes this frame differ from the first.
            if (second && change == "pushed clip left open") r.PushClip(new Rect(0, 0, 10, 10));
            r.EndFrame();
        }

        /// <summary>
        /// Edges may touch, so a rectangle holds itself. The tests ask for at least the changed
        /// pixels and leave room for a margin round them.
        /// </summary>
        static bool Holds(Rect part, Rect r) => part.XMin <= r.XMin && part.YMin <= r.YMin && part.XMax >= r.XMax && part.YMax >= r.YMax;

        /// <summary>
        /// Each row gives the smallest rectangle the part must hold, the union of old and new
        /// pixels. For the text row that is the 20 px above the draw position: y 480 to 500 for a
        /// label placed at 500. For the mesh row it is the whole viewport, since the vertices sit
        /// right at the camera and give no outline to narrow it by.
        /// </summary>
        [Theory]
        [InlineData("quad moves", 200, 300, 80, 50)]
        [InlineData("quad fades", 200, 300, 50, 50)]
        [InlineData("text", 200, 480, 60, 20)]
        [InlineData("clip", 100, 100, 60, 60)]
        [InlineData("mesh", 300, 600, 100, 100)]
        [InlineData("quad comes", 400, 100, 10, 10)]
        public void A_change_in_a_part_repaints_that_part_over_the_kept_picture(string change, float x, float y, float w, float h)
        {
            var screen = new KeepingRenderer();
            var r = new FrameRecorder(screen);
            Frame(r, change, false);
            // The first frame has no earlier one to differ from, so it must have been played
            // whole.
            Assert.Null(screen.Part);
            Frame(r, change, true);
            // A nullable boxes to its plain value or to null, so this also fails if the second
            // frame was played whole.
            var part = Assert.IsType<Rect>(screen.Part);
            Assert.True(Holds(part, new Rect(x, y, w, h)), "the part " + part + " leaves out what changed");
            // The bound is 540 * 960 / 4 = 129600 px. Without it a part as large as the screen
            // would pass the check above.
            Assert.True(part.Width * part.Height < 540 * 960 / 4, "the part " + part + " is most of the screen");
            // The quad far from the change is left out (only the one under the changed clip is drawn);
            // the background under it is drawn again.
            if (change != "quad comes") Assert.Equal(change == "clip" ? 1 : 0, screen.Drawn.Count(d => d == "far"));
            // So is the label, unless it is what changed.
            Assert.DoesNotContain("Roll 1", screen.Drawn);
            // Checked both ways: the new label must be drawn when the text changes and must be
            // absent in the other cases.
            Assert.Equal(change == "text", screen.Drawn.Contains("Roll 2"));
            // The background has to come first, or it would paint over whatever else is redrawn in
            // the part.
            Assert.Equal("back", screen.Drawn[0]);
            // One and not two, because the whole first frame doesn't count as partial.
            Assert.Equal(1, r.FramesPartial);
            Assert.Equal(part, r.LastRegion);
        }

        // A small triangle at the centre of a wide view, one unit in front of a 60 degree camera:
        // about 14 px of a 200 px viewport.
        static Mesh3D SmallDie() => new Mesh3D("small") { Vertices = new[]
        {
            new Vertex3D(new Vector3(-0.05f, -0.05f, 0), Vector3.UnitZ, Vector2.Zero, new Color32(255, 255, 255, 255)),
            new Vertex3D(new Vector3(0.05f, -0.05f, 0), Vector3.UnitZ, Vector2.Zero, new Color32(255, 255, 255, 255)),
            new Vertex3D(new Vector3(0, 0.05f, 0), Vector3.UnitZ, Vector2.Zero, new Color32(255, 255, 255, 255)),
        }, Indices = new[] { 0, 1, 2 } };

        /// <summary>
        /// The model is applied before the translation, so a turn is about the mesh's own centre,
        /// and the mesh then sits one unit in front of the camera. The label at y 900 is well
        /// outside the viewport, which ends at 300.
        /// </summary>
        static void MeshFrame(FrameRecorder r, Mesh3D mesh, Matrix4x4 model)
        {
            r.BeginFrame(Color.White);
            Quad(r, Back, 0, 0, 540, 960);
            r.DrawMesh(new MeshDraw { Mesh = mesh, Model = model * Matrix4x4.CreateTranslation(0, 0, -1), Viewport = new Rect(100, 100, 200, 200), FieldOfView = 60, Near = 0.1f, Far = 10, Tint = Color.White });
            r.DrawText(null, "far label", new Vector2(100, 900), 20, 0, new Color32(0, 0, 0, 255));
            r.EndFrame();
        }

        /// <summary>
        /// A vertex 0.05 off centre lands 0.05 / tan(30°) * 100 = 8.7 px from the viewport's centre
        /// at 200, so the mesh spans about 191.3 to 208.7 and the expected 192 to 208 lies just
        /// inside. Moving it by 0.1 adds 17.3 px and brings the right edge to about 226, hence the
        /// width of 33.
        /// </summary>
        [Theory]
        [InlineData("turns", 192, 192, 16, 16)]
        [InlineData("moves in place", 192, 192, 33, 16)]
        public void A_mesh_repaints_the_pixels_it_covers_not_its_whole_view(string change, float x, float y, float w, float h)
        {
            var screen = new KeepingRenderer();
            var r = new FrameRecorder(screen);
            var mesh = SmallDie();
            MeshFrame(r, mesh, Matrix4x4.Identity);
            if (change == "moves in place")
                for (int i = 0; i < mesh.Vertices.Length; i++) mesh.Vertices[i].Position.X += 0.1f; // the arrays edited between frames
            MeshFrame(r, mesh, change == "turns" ? Matrix4x4.CreateRotationZ(0.7f) : Matrix4x4.Identity);
            var part = Assert.IsType<Rect>(screen.Part);
            Assert.True(Holds(part, new Rect(x, y, w, h)), "the part " + part + " leaves out the mesh's old or new pixels");
            // The bound is a quarter of the 200 px square viewport, 10000 px, so falling back to
            // the whole view fails.
            Assert.True(part.Width * part.Height < 200 * 200 / 4, "the part " + part + " is the mesh's whole view");
            // What lies wholly outside the part is not drawn again: the label far above it.
            Assert.Equal(new[] { "back", "small" }, screen.Drawn);
        }

        // Quads that move between two frames, at the given places (x, y of each, 40 px squares).
        static void Scatter(FrameRecorder r, (float x, float y)[] quads, float dx)
        {
            r.BeginFrame(Color.White);
            Quad(r, Back, 0, 0, 540, 960);
            // Stays put in both frames, in the middle of the screen, where one rectangle round
            // far-apart changes would take it in.
            Quad(r, Far, 250, 450, 40, 40);
            foreach (var (x, y) in quads) Quad(r, Moving, x + dx, y, 40, 40);
            r.EndFrame();
        }

        /// <summary>
        /// Positions are flat x, y pairs because attribute arguments can't be tuples. In the second
        /// row the changed areas span x 20 to 65 and 70 to 115, a gap of 5 px, and are expected to
        /// share a part. In the third, six changes are expected to end up in four parts, so some
        /// must share.
        /// </summary>
        [Theory]
        [InlineData(2, 2, new float[] { 20, 20, 400, 800 })]
        [InlineData(2, 1, new float[] { 20, 20, 70, 20 })]
        [InlineData(6, 4, new float[] { 20, 20, 400, 20, 20, 800, 400, 800, 20, 400, 400, 300 })]
        public void Changes_far_apart_are_painted_as_parts_of_their_own(int changes, int parts, float[] at)
        {
            var quads = new (float, float)[changes];
            for (int i = 0; i < changes; i++) quads[i] = (at[2 * i], at[2 * i + 1]);
            var screen = new KeepingRenderer();
            var r = new FrameRecorder(screen);
            Scatter(r, quads, 0);
            // The 5 px shift makes each changed area 45 by 40: the old 40 px square and the new
            // one together.
            Scatter(r, quads, 5);
            Assert.Equal(parts, screen.Parts.Count);
            Assert.Equal(parts, r.LastPartCount);
            foreach (var (x, y) in quads)
                Assert.True(screen.Parts.Any(p => Holds(p, new Rect(x, y, 45, 40))), "no part holds the quad at " + x + ", " + y);
            // For the first row two tight parts would be 2 * 45 * 40 = 3600 px, while one
            // rectangle round both would be 425 * 820 = 348500 px, far over the limit of 51840.
            float area = screen.Parts.Sum(p => p.Width * p.Height);
            // Far less than the rectangle around them all.
            Assert.True(area < 540 * 960 / 10, "the parts cover " + area + " px for " + changes + " small changes");
            // Each part is painted from the background up; the quad far from every change is in none.
            Assert.DoesNotContain("far", screen.Drawn);
            // The background crosses every part, so it must be played once for each of them.
            Assert.Equal(parts, screen.Drawn.Count(d => d == "back"));
        }

        /// <summary>
        /// The first three rows differ in the scene itself. The last two change the state around
        /// it, between the frames.
        /// </summary>
        [Theory]
        [InlineData("clear colour")]
        [InlineData("pushed clip left open")]
        [InlineData("whole screen")]
        [InlineData("invalidated")]
        [InlineData("picture lost")]
        public void Anything_else_repaints_the_whole(string change)
        {
            var screen = new KeepingRenderer();
            var r = new FrameRecorder(screen);
            Frame(r, change, false);
            if (change == "invalidated") r.Invalidate();
            if (change == "picture lost") screen.Keeps = false;
            // These two cases borrow the moving quad, a change that is otherwise painted as a
            // part, so a whole repaint here must come from the invalidation or the lost picture.
            Frame(r, change == "invalidated" || change == "picture lost" ? "quad moves" : change, true);
            Assert.Equal(2, screen.Frames);
            Assert.Null(screen.Part);
            // The far quads are what a partial repaint of the moving quad leaves out, so finding
            // them shows that the scene was played in full.
            Assert.Contains("far", screen.Drawn);
            Assert.Equal(0, r.FramesPartial);
        }
    
        // What a later draw paints over whole and opaque is not played: a screen changing under a full-screen cover
        // costs a software renderer its fill all the same. Anything short of that cover plays every draw.
        [Theory]
        [InlineData("cover", false)]
        [InlineData("cover with a clear texel", true)]
        [InlineData("cover not quite opaque", true)]
        [InlineData("cover a pixel short", true)]
        [InlineData("cover clipped", true)]
        [InlineData("cover in a clip round the screen", false)]
        [InlineData("cover over the changed part", false)]
        [InlineData("clear quad over it", true)]
        public void Draws_under_an_opaque_cover_are_not_played(string layout, bool underPlayed)
        {
            var screen = new KeepingRenderer();
            var r = new FrameRecorder(screen);
            var coverTex = new Texture2D(4, 4, "cover");
            // Every texel is made opaque first, so the single clear texel set below is the one
            // thing that sets that row apart.
            Array.Fill(coverTex.Pixels, new Color32(10, 20, 30, 255));
            if (layout == "cover with a clear texel") coverTex.SetPixel(2, 2, new Color32(10, 20, 30, 0));
            bool part = layout == "cover over the changed part";
            // Hides the class's own Frame within this test, and reads the layout from the
            // enclosing method.
            void Frame(bool second)
            {
                r.BeginFrame(Color.White);
                Quad(r, Back, 0, 0, 540, 960);
                Quad(r, Moving, 200, 300, 50, 50);
                r.DrawText(null, "under", new Vector2(200, 500), 20, 0, new Color32(0, 0, 0, 255));
                r.DrawMesh(new MeshDraw { Mesh = Die, Viewport = new Rect(300, 600, 100, 100), FieldOfView = 30, Near = 1, Far = 10, Tint = Color.White });
                // Stops at y 900, so the cover leaves the bottom 60 px of the screen open.
                if (layout == "cover clipped") r.PushClip(new Rect(0, 0, 540, 900));
                // Reaches 10 px beyond the screen on all sides, so it is a clip that cuts nothing
                // off the cover.
                if (layout == "cover in a clip round the screen") r.PushClip(new Rect(-10, -10, 560, 980));
                // Spans x 150 to 350 and y 250 to 450: far from the whole screen, but enough to
                // take in the label that changes.
                if (part) Quad(r, coverTex, 150, 250, 200, 200);
                else if (layout == "clear quad over it") Quad(r, Far, 0, 0, 540, 960, 0);
                else Quad(r, coverTex, 0, 0, layout == "cover a pixel short" ? 539 : 540, 960, (byte)(layout == "cover not quite opaque" ? 254 : 255));
                if (layout is "cover clipped" or "cover in a clip round the screen") r.PopClip();
                // Drawn after the cover, so it has to be played in every layout. It is also the
                // one thing that differs in a second frame.
                r.DrawText(null, second ? "over!" : "over", new Vector2(200, 300), 20, 0, new Color32(0, 0, 0, 255));
                r.EndFrame();
            }
            Frame(false);
            // The other layouts are judged on their first frame, which is whole; a part needs an
            // earlier frame to differ from.
            if (part) Frame(true); // only the part round the changed label is played, and the cover paints all of it
            Assert.Equal(underPlayed, screen.Drawn.Contains("moving"));
            Assert.Equal(underPlayed && !part, screen.Drawn.Contains("under"));
            Assert.Equal(underPlayed, screen.Drawn.Contains("die"));
            // A wholly clear quad paints nothing and hides nothing.
            if (layout == "clear quad over it") Assert.DoesNotContain("far", screen.Drawn);
            else Assert.Contains("cover", screen.Drawn);
            Assert.Contains(part ? "over!" : "over", screen.Drawn);
            // The clear quad counts as hidden itself, although the draws beneath it are played.
            Assert.Equal(!underPlayed || layout == "clear quad over it", r.DrawsHidden > 0);
        }
}
}
