/*
 * Draws a polyline as sprite-textured quads: OnPopulateMesh collects a start point, the children's
 * positions in child order and an end point, then hands each neighbouring pair to SpriteMesh.Quad.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit.View
{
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
            // Both end points sit half the thickness below the top edge: with LineWidth 4 and the
            // top at 100 they lie at 98, so the line's ends span 96 to 100.
            var pts = new List<Vector3> { new Vector3(d.X, d.W - h, 0) };
            for (int i = 0; i < Node.ChildCount; i++) pts.Add(Node.GetChild(i).Transform.LocalPosition);
            pts.Add(new Vector3(d.Z, d.W - h, 0));
            vh.Clear();
            // Thickness is added vertically, not at right angles to the segment, so steep segments
            // look thinner than level ones.
            var up = new Vector3(0, h, 0);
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
