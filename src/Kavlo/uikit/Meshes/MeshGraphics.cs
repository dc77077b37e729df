/*
 * Builds the meshes of sprite-drawn graphics: rays around a centre, a line through child nodes,
 * and an image with adjustable corners. Each OnPopulateMesh hands over to the base class when its
 * sprite isn't alive; otherwise it clears the helper and adds vertices in local space, with
 * texture coordinates taken from the sprite. SpriteMesh supplies the rectangle, texture and quad
 * helpers they share. The property setters of SunshineView and ImageEditable mark the vertices
 * dirty, which is how a new value reaches the mesh.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit.View
{
    /// <summary>Shared geometry of the sprite-drawn mesh graphics.</summary>
    internal static class SpriteMesh
    {
        /// <summary>The drawing rectangle (x0, y0, x1, y1) of a sprite in a rectangle; sprites here carry no padding.</summary>
        public static Vector4 DrawingRect(Rect r) => new Vector4(r.X, r.Y, r.X + r.Width, r.Y + r.Height);

        /// <summary>
        /// A ratio, not a raw density: with a reference of 100, a sprite of 200 pixels per unit
        /// gives 2. Without a live sprite, 100 stands in for the sprite's own value.
        /// </summary>
        public static float PixelsPerUnit(Sprite s) => (s.Alive() ? s.PixelsPerUnit : 100f) / Graphic.ReferencePixelsPerUnit;

        /// <summary>
        /// Both the sprite and its texture must be alive; failing either, plain white is returned,
        /// so callers need no check of their own.
        /// </summary>
        public static Texture2D TextureOf(Sprite s) => s.Alive() && s.Texture.Alive() ? s.Texture : Texture2D.White;

        /// <summary>Quad from four vertices at s with triangles (s+1, s, s+2) and (s, s+3, s+2).</summary>
        public static void Quad(VertexHelper vh, Color32 c, Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 d, Vector2 ud, Vector3 e, Vector2 ue)
        {
            // Read before the vertices are added, so that the indices point at this quad: with 8
            // vertices present, the triangles are (9, 8, 10) and (8, 11, 10). Corners must be
            // passed in order around the outline, because both triangles share the diagonal from
            // the first to the third.
            int s = vh.CurrentVertCount;
            vh.AddVert(a, c, ua); vh.AddVert(b, c, ub); vh.AddVert(d, c, ud); vh.AddVert(e, c, ue);
            vh.AddTriangle(s + 1, s, s + 2);
            vh.AddTriangle(s, s + 3, s + 2);
        }
    }

    /// <summary>Rays around a centre: quads between an inner and an outer radius.</summary>
    public class SunshineView : Graphic
    {
        Sprite m_ShineSprite;
        int m_ShineCount = 10;
        float m_ShineWidth = 1;
        float m_InnerRadius = 6;
        float m_ColorAlpha = 1;
        Vector2 m_Offset;

        public Sprite shineSprite { get => m_ShineSprite; set { m_ShineSprite = value; SetVerticesDirty(); } }
        public int shineCount { get => m_ShineCount; set { m_ShineCount = value; SetVerticesDirty(); } }
        /// <summary>Half the angular width of a ray, in degrees.</summary>
        public float shineWidth { get => m_ShineWidth; set { m_ShineWidth = value; SetVerticesDirty(); } }
        /// <summary>The outer radius divided by this is the inner radius; at least 1.</summary>
        public float innerRadius { get => m_InnerRadius; set { m_InnerRadius = MathF.Max(1, value); SetVerticesDirty(); } }
        public float colorAlpha { get => m_ColorAlpha; set { m_ColorAlpha = value; SetVerticesDirty(); } }
        public Vector2 offset { get => m_Offset; set { m_Offset = value; SetVerticesDirty(); } }

        public override Texture2D MainTexture => SpriteMesh.TextureOf(m_ShineSprite);

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (!m_ShineSprite.Alive()) { base.OnPopulateMesh(vh); return; }
            var col = Color;
            // The two alphas multiply, so a graphic at 0.5 with colorAlpha 0.5 is drawn at 0.25.
            var c32 = col.WithAlpha(col.A * m_ColorAlpha).ToColor32();
            var d = SpriteMesh.DrawingRect(GetPixelAdjustedRect());
            var uv = Image.OuterUV(m_ShineSprite);
            // Centred on the drawing rectangle (the mesh is in local space, so a world position would shift it twice).
            float cx = (d.X + d.Z) / 2 + m_Offset.X, cy = (d.Y + d.W) / 2 + m_Offset.Y;
            // The outer radius comes from the width alone, so in a wide, low rectangle the rays
            // reach past the top and bottom. A width of 120 with the default divisor 6 gives radii
            // 60 and 10; a divisor of 1 leaves rays of no length.
            float R = (d.Z - d.X) / 2, Ri = R / m_InnerRadius;
            vh.Clear();
            // Tested after Clear, so a count of zero or less gives an empty mesh, and ahead of the
            // loop, which divides by the count.
            if (m_ShineCount <= 0) return;
            Vector3 P(float r, float deg)
            {
                float a = deg * 0.017453292f;
                // Corners drop their fraction towards zero, which can merge neighbours: around
                // centre 0 with radius 10, the angles -1 and 1 degree both give (9, 0), so that
                // ray starts in a point.
                return new Vector3(MathF.Truncate(cx + MathF.Cos(a) * r), MathF.Truncate(cy + MathF.Sin(a) * r), 0);
            }
            for (int i = 1; i <= m_ShineCount; i++)
            {
                // Rays are spread evenly, counted from 1: ten of them stand at 36, 72 and so on up
                // to 360 degrees, the last pointing along positive x.
                float th = 360f / m_ShineCount * i, a = m_ShineWidth;
                // The sprite's lower edge lies on the inner radius and its upper edge on the outer
                // one; its width spans the ray's angle.
                SpriteMesh.Quad(vh, c32,
                    P(Ri, th - a), new Vector2(uv.X, uv.Y),
                    P(R, th - a), new Vector2(uv.X, uv.W),
                    P(R, th + a), new Vector2(uv.Z, uv.W),
                    P(Ri, th + a), new Vector2(uv.Z, uv.Y));
            }
        }
    }

    /// <summary>A thick line through the local positions of the child objects, from the left to the right edge.</summary>
    public class LineView : Graphic
    {
        public Sprite ImageSprite;
        public float LineWidth = 4;

        public int ChildCount => Node.ChildCount;
        public float pixelsPerUnit => SpriteMesh.PixelsPerUnit(ImageSprite);
        public override Texture2D MainTexture => SpriteMesh.TextureOf(ImageSprite);

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (!ImageSprite.Alive()) { base.OnPopulateMesh(vh); return; }
            var c = Color.ToColor32();
            var d = SpriteMesh.DrawingRect(GetPixelAdjustedRect());
            var uv = Image.OuterUV(ImageSprite);
            float h = LineWidth / 2;
            var pts = new List<Vector3> { new Vector3(d.X, d.W - h, 0) };
            // Positions are taken as they are, in child order and without sorting by x, so
            // reordering the children changes the path. They have to be in the same local space as
            // the rectangle.
            for (int i = 0; i < Node.ChildCount; i++) pts.Add(Node.GetChild(i).Transform.LocalPosition);
            pts.Add(new Vector3(d.Z, d.W - h, 0));
            vh.Clear();
            var up = new Vector3(0, h, 0);
            // One quad for each neighbouring pair: two children make four points and three quads.
            // Without children a single level quad remains. The whole sprite is stretched over
            // each segment instead of running on along the line.
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var p = pts[i]; var q = pts[i + 1];
                SpriteMesh.Quad(vh, c,
                    p - up, new Vector2(uv.X, uv.Y),
                    p + up, new Vector2(uv.X, uv.W),
                    q + up, new Vector2(uv.Z, uv.W),
                    q - up, new Vector2(uv.Z, uv.Y));
            }
        }
    }
}

namespace Vesk.UI.View
{
    using Vesk.UIKit.View;

    /// <summary>An image whose four corners can be moved by offsets; sliced sprites drop their centre piece.</summary>
    public class ImageEditable : Graphic
    {
        /// <summary>
        /// Work space shared by all instances: Sliced refills both arrays on each call, so nothing
        /// may be kept in them between calls and two calls must not overlap.
        /// </summary>
        static readonly Vector2[] s_VertScratch = new Vector2[4];
        static readonly Vector2[] s_UVScratch = new Vector2[4];

        Sprite m_ImageSprite;
        Vector3 m_LeftBottom, m_LeftTop, m_RightTop, m_RightBottom;
        public ImageType ImageType = ImageType.Simple;

        public Sprite imageSprite { get => m_ImageSprite; set { if (!ReferenceEquals(m_ImageSprite, value)) { m_ImageSprite = value; SetVerticesDirty(); } } }
        public Vector3 leftBottom { get => m_LeftBottom; set => Set(ref m_LeftBottom, value); }
        public Vector3 leftTop { get => m_LeftTop; set => Set(ref m_LeftTop, value); }
        public Vector3 rightTop { get => m_RightTop; set => Set(ref m_RightTop, value); }
        public Vector3 rightBottom { get => m_RightBottom; set => Set(ref m_RightBottom, value); }

        public bool hasBorder => m_ImageSprite.Alive() && m_ImageSprite.Border != Vector4.Zero;
        public float pixelsPerUnit => SpriteMesh.PixelsPerUnit(m_ImageSprite);
        public override Texture2D MainTexture => SpriteMesh.TextureOf(m_ImageSprite);

        void Set(ref Vector3 field, Vector3 value)
        {
            // Approximate equality, as for engine vectors: tiny changes don't rebuild.
            if (Vector3.DistanceSquared(field, value) < 1e-10f) return;
            // A skipped value isn't stored, so later values are still compared with the last one
            // accepted. Small steps therefore add up and trigger a rebuild once they are about
            // 0.00001 away from it.
            field = value;
            SetVerticesDirty();
        }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (!m_ImageSprite.Alive()) { base.OnPopulateMesh(vh); return; }
            // A sprite without a border has to go to Simple: its outer pieces would have no size,
            // and the centre, the only piece with an area, is left out by Sliced.
            if (ImageType == ImageType.Sliced && hasBorder) Sliced(vh);
            else Simple(vh);
        }

        void Simple(VertexHelper vh)
        {
            var c = Color.ToColor32();
            var d = SpriteMesh.DrawingRect(GetPixelAdjustedRect());
            var uv = Image.OuterUV(m_ImageSprite);
            vh.Clear();
            vh.AddVert(new Vector3(d.X, d.Y, 0) + m_LeftBottom, c, new Vector2(uv.X, uv.Y));
            vh.AddVert(new Vector3(d.X, d.W, 0) + m_LeftTop, c, new Vector2(uv.X, uv.W));
            vh.AddVert(new Vector3(d.Z, d.W, 0) + m_RightTop, c, new Vector2(uv.Z, uv.W));
            vh.AddVert(new Vector3(d.Z, d.Y, 0) + m_RightBottom, c, new Vector2(uv.Z, uv.Y));
            // The indices rely on the order above: left bottom, left top, right top, right bottom.
            // Both triangles share the edge from left bottom to right top, so a distorted image
            // bends along that diagonal.
            vh.AddTriangle(1, 0, 2);
            vh.AddTriangle(0, 3, 2);
        }

        void Sliced(VertexHelper vh)
        {
            var o = Image.OuterUV(m_ImageSprite);
            var n = Image.InnerUV(m_ImageSprite);
            var b = m_ImageSprite.Border;
            var r = GetPixelAdjustedRect();
            float u = pixelsPerUnit;
            // Converts the border (left, bottom, right, top) from sprite pixels to local units;
            // the comparison with the rectangle below needs it in those units.
            b /= u;
            float sx = b.X + b.Z, sy = b.Y + b.W;
            // Borders wider than the rectangle shrink in proportion so that they don't overlap:
            // left 30 and right 10 in a width of 20 become 15 and 5. The sum is taken beforehand,
            // so both sides get the same factor.
            if (sx != 0 && sx > r.Width) { b.X *= r.Width / sx; b.Z *= r.Width / sx; }
            if (sy != 0 && sy > r.Height) { b.Y *= r.Height / sy; b.W *= r.Height / sy; }
            // Sprites here have no padding.
            s_VertScratch[0] = new Vector2(0, 0);
            s_VertScratch[3] = new Vector2(r.Width, r.Height);
            s_VertScratch[1] = new Vector2(b.X, b.Y);
            s_VertScratch[2] = new Vector2(r.Width - b.Z - m_LeftBottom.X, r.Height - b.W);
            // The points so far are relative to the rectangle's corner; this moves them to its
            // place in local space.
            for (int i = 0; i < 4; i++) s_VertScratch[i] += new Vector2(r.X, r.Y);
            s_UVScratch[0] = new Vector2(o.X, o.Y);
            s_UVScratch[1] = new Vector2(n.X, n.Y);
            s_UVScratch[2] = new Vector2(n.Z, n.W);
            s_UVScratch[3] = new Vector2(o.Z, o.W);
            var c = Color.ToColor32();
            vh.Clear();
            for (int x = 0; x < 3; x++)
            {
                for (int y = 0; y < 3; y++)
                {
                    // Leaves out the middle cell, so eight quads form a hollow frame.
                    if (x == 1 && y == 1) continue;
                    var min = s_VertScratch[x]; var max = new Vector2(s_VertScratch[x + 1].X, s_VertScratch[y + 1].Y);
                    // The scratch points lie on a diagonal, each holding one column x and one row
                    // y. The line above took both from the column, so y is replaced by that of the
                    // row.
                    min.Y = s_VertScratch[y].Y;
                    var uMin = new Vector2(s_UVScratch[x].X, s_UVScratch[y].Y);
                    var uMax = new Vector2(s_UVScratch[x + 1].X, s_UVScratch[y + 1].Y);
                    int s = vh.CurrentVertCount;
                    vh.AddVert(new Vector3(min.X, min.Y, 0) + m_LeftBottom, c, uMin);
                    vh.AddVert(new Vector3(min.X, max.Y, 0), c, new Vector2(uMin.X, uMax.Y));
                    vh.AddVert(new Vector3(max.X, max.Y, 0), c, uMax);
                    vh.AddVert(new Vector3(max.X, min.Y, 0), c, new Vector2(uMax.X, uMin.Y));
                    vh.AddTriangle(s, s + 1, s + 2);
                    vh.AddTriangle(s + 2, s + 3, s);
                }
            }
        }
    }
}
