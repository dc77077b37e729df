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

        public static float PixelsPerUnit(Sprite s) => (s.Alive() ? s.PixelsPerUnit : 100f) / Graphic.ReferencePixelsPerUnit;

        public static Texture2D TextureOf(Sprite s) => s.Alive() && s.Texture.Alive() ? s.Texture : Texture2D.White;

        /// <summary>Quad from four vertices at s with triangles (s+1, s, s+2) and (s, s+3, s+2).</summary>
        public static void Quad(VertexHelper vh, Color32 c, Vector3 a, Vector2 ua, Vector3 b, Vector2 ub, Vector3 d, Vector2 ud, Vector3 e, Vector2 ue)
        {
            int s = vh.CurrentVertCount;
            vh.AddVert(a, c, ua); vh.AddVert(b, c, ub); vh.AddVert(d, c, ud); vh.AddVert(e, c, ue);
            vh.AddTriangle(s + 1, s, s + 2);
            vh.AddTriangle(s, s + 3, s + 2);
        }
    }
}
