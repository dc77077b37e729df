/*
 * Draws a sprite as a mesh whose corners can be shifted. Changing the sprite or an offset marks
 * the vertices dirty, and OnPopulateMesh later rebuilds them by one of three routes: the base
 * graphic when no sprite is alive, Sliced for a sliced image with a border, and Simple otherwise.
 * Simple emits one quad, while Sliced emits a frame of eight quads from two scratch arrays of grid
 * lines.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UI.View
{
    using Vesk.UIKit.View;

    /// <summary>An image whose four corners can be moved by offsets; sliced sprites drop their centre piece.</summary>
    public class ImageEditable : Graphic
    {
        /// <summary>
        /// Shared by every instance to avoid allocating on each rebuild. Sliced fills all four
        /// entries before reading them, so nothing may be kept here between calls.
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
            field = value;
            SetVerticesDirty();
        }

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            if (!m_ImageSprite.Alive()) { base.OnPopulateMesh(vh); return; }
            // A sliced image without a border has no frame to build, so it is drawn as a simple
            // quad.
            if (ImageType == ImageType.Sliced && hasBorder) Sliced(vh);
            else Simple(vh);
        }

        void Simple(VertexHelper vh)
        {
            var c = Color.ToColor32();
            // Read as left, bottom, right, top in X, Y, Z, W, the same layout as the UV rectangle.
            var d = SpriteMesh.DrawingRect(GetPixelAdjustedRect());
            var uv = Image.OuterUV(m_ImageSprite);
            vh.Clear();
            vh.AddVert(new Vector3(d.X, d.Y, 0) + m_LeftBottom, c, new Vector2(uv.X, uv.Y));
            vh.AddVert(new Vector3(d.X, d.W, 0) + m_LeftTop, c, new Vector2(uv.X, uv.W));
            vh.AddVert(new Vector3(d.Z, d.W, 0) + m_RightTop, c, new Vector2(uv.Z, uv.W));
            vh.AddVert(new Vector3(d.Z, d.Y, 0) + m_RightBottom, c, new Vector2(uv.Z, uv.Y));
            // Vertices run left bottom, left top, right top, right bottom as 0 to 3; both
            // triangles share the diagonal from 0 to 2.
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
            // Converts the border from sprite pixels to rectangle units: 20 pixels at 2 per unit
            // become 10.
            b /= u;
            float sx = b.X + b.Z, sy = b.Y + b.W;
            // Shrinks opposite borders in proportion when they don't fit, so they meet and don't
            // overlap: 30 and 30 in a width of 40 become 20 each. The sum is taken beforehand, so
            // scaling the first doesn't alter the factor for the second.
            if (sx != 0 && sx > r.Width) { b.X *= r.Width / sx; b.Z *= r.Width / sx; }
            if (sy != 0 && sy > r.Height) { b.Y *= r.Height / sy; b.W *= r.Height / sy; }
            // Sprites here have no padding.
            s_VertScratch[0] = new Vector2(0, 0);
            s_VertScratch[3] = new Vector2(r.Width, r.Height);
            s_VertScratch[1] = new Vector2(b.X, b.Y);
            s_VertScratch[2] = new Vector2(r.Width - b.Z - m_LeftBottom.X, r.Height - b.W);
            // The lines were laid out from zero; this moves them to the rectangle's own origin.
            for (int i = 0; i < 4; i++) s_VertScratch[i] += new Vector2(r.X, r.Y);
            // Same order as the position lines, outer, inner, inner, outer, so one index serves
            // both arrays.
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
                    // Leaves the middle open, giving 8 quads and 32 vertices.
                    if (x == 1 && y == 1) continue;
                    var min = s_VertScratch[x]; var max = new Vector2(s_VertScratch[x + 1].X, s_VertScratch[y + 1].Y);
                    min.Y = s_VertScratch[y].Y;
                    var uMin = new Vector2(s_UVScratch[x].X, s_UVScratch[y].Y);
                    var uMax = new Vector2(s_UVScratch[x + 1].X, s_UVScratch[y + 1].Y);
                    // Taken before adding, as the triangles count from the quad's first vertex: 0
                    // for the first quad, 4 for the second.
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
