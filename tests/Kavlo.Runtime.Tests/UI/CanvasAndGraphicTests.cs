/*
 * Checks how a canvas maps to the screen and how graphics under it become meshes, text lines and
 * draw calls. Tests build nodes under the root of a UIFixture, which is 540×960 canvas units when
 * made without sizes, with the origin at the centre and Y upwards. Geometry is then made current
 * in one of two ways: a step or frames of the host run scaling and drawing, while EnsureMesh
 * builds a single graphic's mesh with no frame at all. Draw counts come from UISystem and the
 * host's renderer and describe the latest frame, so they have to be read right after the step they
 * belong to.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Testing;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests.UI
{
    public class CanvasAndGraphicTests
    {
        /// <summary>
        /// The scale is the smaller of the two screen-to-reference ratios, and the axis left over
        /// is split into two equal bars. In the second row the ratios are 1080/1080 = 1 and
        /// 960/1920 = 0.5, so the box is 1080 × 0.5 = 540 wide and (1080 - 540) / 2 = 270 is left
        /// on each side. In the third they are 1 and 1.25, which leaves (1200 - 960) / 2 = 120
        /// above and below.
        /// </summary>
        [Theory]
        // screen, reference, expected scale, expected letterbox x/y offset
        [InlineData(540, 960, 1080, 1920, 0.5f, 0f, 0f)]
        [InlineData(1080, 960, 1080, 1920, 0.5f, 270f, 0f)]
        [InlineData(540, 1200, 540, 960, 1f, 0f, 120f)]
        public void LetterboxFitsTheReferenceInsideTheScreen(int sw, int sh, int rw, int rh, float scale, float boxX, float boxY)
        {
            // The mapping is read with no step in between, so building the fixture must already
            // leave the canvas scaled.
            using var ui = new UIFixture(sw, sh, rw, rh);
            var m = ui.Canvas.Mapping;
            Assert.Equal(scale, m.Scale, 4);
            // The canvas keeps its reference size whatever the screen is; the spare room goes to
            // the bars and not to the canvas.
            Assert.Equal(new Vector2(rw, rh), ui.Canvas.RectTransform.RectSize);
            Assert.Equal(boxX, m.Letterbox.Value.X, 3);
            Assert.Equal(boxY, m.Letterbox.Value.Y, 3);
            // The canvas's top-right corner lands on the letterbox's top-right corner.
            var tr = Camera.Main.WorldToScreenPoint(new Vector3(rw / 2f, rh / 2f, 0));
            // Screen Y grows upwards, so the top edge lands at the screen height less the lower
            // bar: 1200 - 120 = 1080 in the third row.
            Assert.Equal(sw - boxX, tr.X, 3);
            Assert.Equal(sh - boxY, tr.Y, 3);
            var back = Camera.Main.ScreenToWorldPoint(tr);
            Assert.Equal(rw / 2f, back.X, 3);
            // The camera covers the whole screen, bars included. In the third row its half height
            // is 1200 / 2 / 1 = 600, not the 480 of the canvas.
            Assert.Equal(sh / 2f / scale, Camera.Main.OrthographicSize, 3);
            // Viewport zero is the bottom-left corner of the screen, not of the letterbox: in the
            // second row it lies at x = -1080 / 2 / 0.5 = -1080, while the canvas begins at -540.
            Assert.Equal(new Vector3(-sw / 2f / scale, -sh / 2f / scale, 0), Camera.Main.ViewportToWorldPoint(Vector3.Zero));
        }

        /// <summary>
        /// The same screen gives a width ratio of 1080/1080 = 1 and a height ratio of 960/1920 =
        /// 0.5. The rows take both ends of the match value, where one ratio alone sets the scale.
        /// </summary>
        [Theory]
        [InlineData(0f, 1.0f)]     // width only
        [InlineData(1f, 0.5f)]     // height only: 960/1920
        public void MatchWidthOrHeightBlendsTheRatios(float match, float scale)
        {
            using var ui = new UIFixture(1080, 960, 1080, 1920);
            var s = ui.Root.GetComponent<CanvasScaler>();
            s.Mode = ScaleMode.MatchWidthOrHeight;
            s.MatchWidthOrHeight = match;
            // The mode is changed after the fixture has scaled the canvas once, so a step has to
            // run before the new factor is read.
            ui.Host.Step();
            Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
            // Unlike the letterbox mode, the canvas grows on the axis that isn't matched: at 0.5
            // it is 2160×1920 against a reference width of 1080.
            Assert.Equal(new Vector2(1080, 960) / scale, ui.Canvas.RectTransform.RectSize);
        }

        [Fact]
        public void ChildRectsFollowAnchorsPivotAndOffsets()
        {
            using var ui = new UIFixture();
            var panel = new Node("panel", ui.Root);
            // The four values are insets from the canvas edges. Of 540×960 they leave 540 - 40 =
            // 500 by 960 - 140 = 820, with the lower left corner at (-270 + 20, -480 + 40) =
            // (-250, -440).
            panel.RectTransform.Stretch(left: 20, bottom: 40, right: 20, top: 100);
            var corner = new Node("corner", panel);
            // Anchor and pivot are both the top right. The panel's corner is at (250, 380), so the
            // child's own corner sits 10 inside it at (240, 370) and its rect reaches 50 left and
            // 30 down from there.
            corner.RectTransform.Place(new Vector2(1, 1), new Vector2(50, 30), new Vector2(-10, -10));
            ui.Host.Step();
            Assert.Equal(new Vector2(500, 820), panel.RectTransform.RectSize);
            var wr = panel.RectTransform.WorldRect;
            Assert.Equal(new Rect(-250, -440, 500, 820), wr);
            var c = corner.RectTransform.WorldRect;
            Assert.Equal(new Rect(250 - 10 - 50, 380 - 10 - 30, 50, 30), c);
            // World units and canvas units are the same here, so the centre of a world rect can be
            // passed to the fixture's screen conversion as it is.
            Assert.Equal(UIFixture.Screen(c.Center.X, c.Center.Y), UISystem.ScreenPointOf(corner));
        }

        /// <summary>
        /// Sums half the cross product of each triangle's edges. The absolute value makes winding
        /// irrelevant, but it also means that overlapping triangles count twice, so the sum equals
        /// the visible area only while the mesh doesn't overlap itself. It builds the mesh first,
        /// so callers need no step.
        /// </summary>
        static float Area(Graphic g)
        {
            g.EnsureMesh();
            var v = g.Mesh.Vertices; var idx = g.Mesh.Indices;
            float a = 0;
            for (int i = 0; i < idx.Length; i += 3)
            {
                var p = v[idx[i]].Position; var q = v[idx[i + 1]].Position; var r = v[idx[i + 2]].Position;
                a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
            }
            return a;
        }

        /// <summary>
        /// The box has an area of 100 × 100 = 10000, so 0.3 must cover 3000. The radial amounts are
        /// whole eighths of a turn, because only there is the area swept in a square proportional
        /// to the angle: an eighth is a triangle of 50 × 50 / 2 = 1250. A new row with an amount
        /// such as 0.1 would not match this formula.
        /// </summary>
        [Theory]
        [InlineData(FillMethod.Horizontal, 0f)]
        [InlineData(FillMethod.Horizontal, 0.3f)]
        [InlineData(FillMethod.Vertical, 0.7f)]
        [InlineData(FillMethod.Radial360, 0.125f)]
        [InlineData(FillMethod.Radial360, 0.5f)]
        [InlineData(FillMethod.Radial360, 0.875f)]
        [InlineData(FillMethod.Radial360, 1f)]
        public void FilledImageCoversItsFillAmount(FillMethod method, float amount)
        {
            using var ui = new UIFixture();
            var img = UIFixture.Box(ui.Root, "ring", Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
            img.Type = ImageType.Filled; img.FillMethod = method; img.FillAmount = amount;
            Assert.Equal(10000 * amount, Area(img), 1);
        }

        [Theory]
        [InlineData(true, -1)]   // clockwise from the bottom sweeps through the left half first
        [InlineData(false, 1)]
        public void RadialFillFollowsTheClockwiseFlag(bool clockwise, int side)
        {
            using var ui = new UIFixture();
            var img = UIFixture.Box(ui.Root, "ring", Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
            img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillOrigin = FillOrigin.RadialBottom;
            img.FillClockwise = clockwise; img.FillAmount = 0.5f;
            img.EnsureMesh();
            // Half a turn from the bottom stays in one half of the box. Multiplying by the side
            // turns both cases into one test for X ≥ 0, and the small allowance lets vertices on
            // the centre line pass despite rounding.
            foreach (var v in img.Mesh.Vertices.ToArray()) Assert.True(v.Position.X * side >= -0.001f, "vertex on the wrong side: " + v.Position);
        }

        [Fact]
        public void FillAmountIsClampedAndRebuildsOnlyWhenChanged()
        {
            using var ui = new UIFixture();
            var img = UIFixture.Box(ui.Root, "bar", Vector2.Zero, new Vector2(100, 10)).AddComponent<Image>();
            img.Type = ImageType.Filled; img.FillMethod = FillMethod.Horizontal;
            // The setter stores the clamped value, and that is what the getter returns.
            img.FillAmount = 2f;
            Assert.Equal(1f, img.FillAmount);
            img.EnsureMesh();
            Assert.False(img.MeshDirty);
            // The stored amount is already 1 after clamping 2, so this assignment changes nothing
            // and must not cost a rebuild. EnsureMesh above cleared the dirty flag, which makes
            // the check meaningful.
            img.FillAmount = 1f;
            Assert.False(img.MeshDirty);
            img.FillAmount = -1f;
            Assert.Equal(0f, img.FillAmount);
            Assert.True(img.MeshDirty);
        }

        /// <summary>
        /// Borders on four sides cut the image into a 3×3 grid of quads. Without the centre the
        /// middle one is left out, so 8 remain.
        /// </summary>
        [Theory]
        [InlineData(true, 9)]
        [InlineData(false, 8)]
        public void SlicedImageKeepsItsBordersAtAnySize(bool fillCenter, int quads)
        {
            using var ui = new UIFixture();
            var tex = new Texture2D(30, 30);
            var sprite = new Sprite(tex) { Border = new Vector4(10, 10, 10, 10) };
            var img = UIFixture.Box(ui.Root, "panel", Vector2.Zero, new Vector2(200, 100)).AddComponent<Image>();
            img.Sprite = sprite; img.Type = ImageType.Sliced; img.FillCenter = fillCenter;
            img.EnsureMesh();
            // Quads don't share vertices: 9 × 4 = 36 with the centre and 8 × 4 = 32 without it.
            Assert.Equal(quads * 4, img.Mesh.CurrentVertCount);
            // Distinct compares floats exactly, so quads that meet on an edge must give it the
            // very same X; any difference would show up as a fifth value. The outer columns stay
            // 10 wide although the box is far larger than the sprite.
            var xs = img.Mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
            Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);
            // The border cuts the texture at 10/30 and 20/30. The tolerance is used only in the
            // comparison below, not while removing duplicates.
            var us = img.Mesh.Vertices.ToArray().Select(v => v.UV0.X).Distinct().OrderBy(x => x).ToArray();
            Assert.Equal(new[] { 0f, 1 / 3f, 2 / 3f, 1f }, us, new Tol());
        }

        /// <summary>
        /// Compares floats within 0.0001. Values that count as equal may differ in their bits, so
        /// the hash is one constant for all of them and Equals decides.
        /// </summary>
        sealed class Tol : IEqualityComparer<float>
        {
            public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
            public int GetHashCode(float f) => 0;
        }

        /// <summary>
        /// Each row gives the markup, the text left after parsing and the coloured spans. A closing
        /// tag returns to the colour outside it, as in the nested row where d is green again, and
        /// six digits get an alpha of FF. Bold and italic tags are dropped. A colour that can't be
        /// read stays in the text as typed, while its closing tag still goes.
        /// </summary>
        [Theory]
        [InlineData("plain", "plain", "-")]
        [InlineData("<color=#FF000080>red</color> rest", "red rest", "FF000080:red|-: rest")]
        [InlineData("a<color=#00FF00>b<color=#0000FF>c</color>d</color>e", "abcde", "-:a|00FF00FF:b|0000FFFF:c|00FF00FF:d|-:e")]
        [InlineData("<b>bold</b> <i>it</i>", "bold it", "-")]
        [InlineData("<color=#XYZ>x</color>", "<color=#XYZ>x", "-")]
        [InlineData("1 < 2 > 0", "1 < 2 > 0", "-")]
        [InlineData("000<color=#FFFFFF00>12</color>", "00012", "-:000|FFFFFF00:12")]
        public void ColourTagsParse(string rich, string plain, string spans)
        {
            var list = new List<RichSpan>();
            Assert.Equal(plain, RichText.Parse(rich, list));
            // Span starts and lengths count characters of the plain text, not of the markup, so
            // they can cut it directly.
            var text = string.Join("|", list.Select(s => (s.HasColor ? s.Color.ToHtmlRGBA() : "-") + ":" + plain.Substring(s.Start, s.Length)));
            // A lone dash expects no coloured span at all and leaves open how the plain text is
            // divided into spans.
            if (spans == "-") Assert.True(list.All(s => !s.HasColor));
            else Assert.Equal(spans, text);
        }

        [Fact]
        public void TextWrapsAlignsAndReportsPreferredSize()
        {
            using var ui = new UIFixture();
            // Headless metrics: each character is half the font size wide.
            var t = UIFixture.Box(ui.Root, "label", Vector2.Zero, new Vector2(100, 100)).AddComponent<Text>();
            t.FontSize = 20; t.Alignment = TextAnchor.UpperCenter;
            t.Value = "aaaa bbbb cc";
            // The preferred width takes all 12 characters on one line at 10 each, without regard
            // to the box width of 100.
            Assert.Equal(120, t.PreferredWidth);
            Assert.Equal(2, t.LineCount);       // "aaaa bbbb" is 90 wide, "cc" goes to the next line
            Assert.Equal(40, t.PreferredHeight);
            // Each line is centred on its own: 9 characters are 90 wide and start at -45, and 2
            // are 20 wide and start at -10. Lines are as high as the font size, so the second top
            // is 50 - 20 = 30.
            Assert.Equal(-45, t.Runs[0].X, 3);
            Assert.Equal(-10, t.Runs[1].X, 3);
            Assert.Equal(50, t.Runs[0].Top);
            Assert.Equal(30, t.Runs[1].Top);
            // No step follows: the line count must reflect the changed setting as soon as it is
            // read.
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            Assert.Equal(1, t.LineCount);
        }

        [Fact]
        public void BestFitShrinksUntilTheTextFits()
        {
            using var ui = new UIFixture();
            var t = UIFixture.Box(ui.Root, "label", Vector2.Zero, new Vector2(100, 30)).AddComponent<Text>();
            t.HorizontalOverflow = HorizontalWrapMode.Overflow;
            // At size 20 the single line is also only 20 high in a box of 30, so the width is the
            // limit that decides. The answer lies strictly between the two bounds, which shows
            // that it was searched for and not clamped.
            t.ResizeTextForBestFit = true; t.ResizeTextMinSize = 8; t.ResizeTextMaxSize = 40;
            t.Value = "0123456789";  // 10 chars: width 5 × size ≤ 100 → size 20
            Assert.Equal(20, t.ResolvedFontSize);
        }

        [Fact]
        public void ALabelWhoseBoxAnimatesIsLaidOutAgainWithoutAllocating()
        {
            using var ui = new UIFixture();
            var box = UIFixture.Box(ui.Root, "label", Vector2.Zero, new Vector2(100, 40));
            var t = box.AddComponent<Text>();
            t.FontSize = 20; t.Alignment = TextAnchor.MiddleCenter;
            t.Value = "Roll";
            // Two frames run the first-time work, such as building the text and its buffers,
            // before counting starts.
            ui.Host.Frames(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 1; i <= 20; i++)
            {
                // Each pass gives the box a new size, so no frame can simply keep the last layout.
                // The text itself stays the same.
                box.RectTransform.SizeDelta = new Vector2(100 + i, 40 + i * 0.5f);
                ui.Host.Step();
            }
            // The counter covers this thread alone, so work that moved to another thread would no
            // longer be measured here.
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal("Roll", t.Runs[0].Text);
            Assert.Equal(-20, t.Runs[0].X, 3); // laid out in the last box: 4 characters of 10 centred
            // After many layouts that reuse their storage, a new value must still replace the old
            // text and spans. It is parsed on reading, with no step.
            t.Value = "<color=red>Hold</color>";
            Assert.Equal("Hold", t.PlainText);
            Assert.True(t.Runs[0].HasColor);
        }

        [Fact]
        public void DrawingBatchesPerTextureAndCullsOutsideMasks()
        {
            using var ui = new UIFixture();
            for (int i = 0; i < 3; i++) UIFixture.Box(ui.Root, "img" + i, new Vector2(i * 10, 0), new Vector2(20, 20)).AddComponent<Image>();
            ui.Host.Step();
            // Images without a sprite share one texture, so three of them fit in a single draw
            // call. Each is a quad of two triangles, which makes six.
            Assert.Equal(1, UISystem.LastDrawCalls);
            Assert.Equal(6, ui.Host.Renderer.TrianglesDrawn);

            // The view carries a mask but no graphic, so it adds nothing to the counts itself. It
            // spans Y from 150 to 250: one child sits at its centre and the other 300 higher,
            // wholly outside.
            var view = UIFixture.Box(ui.Root, "view", new Vector2(0, 200), new Vector2(100, 100));
            view.AddComponent<RectMask2D>();
            UIFixture.Box(view, "inside", Vector2.Zero, new Vector2(20, 20)).AddComponent<Image>();
            UIFixture.Box(view, "outside", new Vector2(0, 300), new Vector2(20, 20)).AddComponent<Image>();
            ui.Host.Step();
            // The three earlier images and the inside one are drawn. The outside one is dropped
            // whole, so it adds no triangles either: 4 × 2 = 8.
            Assert.Equal(4, UISystem.LastGraphicsDrawn);
            Assert.Equal(8, ui.Host.Renderer.TrianglesDrawn);
        }

        /// <summary>
        /// A graphic that counts how often its mesh is built. Its single triangle doesn't depend on
        /// the rect, so a rebuild shows only in the counter.
        /// </summary>
        sealed class Fan : Graphic
        {
            public int Builds;
            protected internal override void OnPopulateMesh(VertexHelper vh)
            {
                Builds++;
                // Clearing first makes the three vertices take the indices 0 to 2 that the
                // triangle below refers to.
                vh.Clear();
                var c = Color.ToColor32();
                vh.AddVert(new Vector3(0, 0, 0), c, Vector2.Zero);
                vh.AddVert(new Vector3(0, 10, 0), c, Vector2.UnitY);
                vh.AddVert(new Vector3(10, 0, 0), c, Vector2.UnitX);
                vh.AddTriangle(1, 0, 2);
            }
        }

        [Fact]
        public void CustomMeshesRebuildOnlyWhenMarkedOrResized()
        {
            using var ui = new UIFixture();
            var fan = UIFixture.Box(ui.Root, "fan", Vector2.Zero, new Vector2(50, 50)).AddComponent<Fan>();
            ui.Host.Frames(3);
            Assert.Equal(1, fan.Builds);
            Assert.Same(Texture2D.White, fan.MainTexture);
            // One triangle after three frames: the renderer's count starts again with each frame.
            Assert.Equal(1, ui.Host.Renderer.TrianglesDrawn);
            fan.SetVerticesDirty();
            ui.Host.Frames(2);
            Assert.Equal(2, fan.Builds);
            // A new size forces a rebuild even though this mesh ignores it, because a graphic's
            // mesh may depend on its rect.
            fan.RectTransform.SizeDelta = new Vector2(60, 50);
            ui.Host.Frames(2);
            Assert.Equal(3, fan.Builds);
            fan.RectTransform.AnchoredPosition = new Vector2(5, 5); // a move reuses the local mesh
            ui.Host.Frames(2);
            Assert.Equal(3, fan.Builds);
        }

        [Fact]
        public void CanvasGroupAlphaZeroDrawsNothingBelowIt()
        {
            using var ui = new UIFixture();
            var g = new Node("group", ui.Root);
            var cg = g.AddComponent<CanvasGroup>();
            UIFixture.Box(g, "img", Vector2.Zero, new Vector2(20, 20)).AddComponent<Image>();
            ui.Host.Step();
            Assert.Equal(2, ui.Host.Renderer.TrianglesDrawn);
            // The group's alpha reaches the image below it, which is then skipped and not drawn
            // transparent: the triangle count falls from 2 to 0.
            cg.Alpha = 0;
            ui.Host.Step();
            Assert.Equal(0, ui.Host.Renderer.TrianglesDrawn);
        }
    }
}
