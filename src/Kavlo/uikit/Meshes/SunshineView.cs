using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Vesk.UIKit.View
{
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
            var c32 = col.WithAlpha(col.A * m_ColorAlpha).ToColor32();
            var d = SpriteMesh.DrawingRect(GetPixelAdjustedRect());
            var uv = Image.OuterUV(m_ShineSprite);
            // Centred on the drawing rectangle (the mesh is in local space, so a world position would shift it twice).
            float cx = (d.X + d.Z) / 2 + m_Offset.X, cy = (d.Y + d.W) / 2 + m_Offset.Y;
            float R = (d.Z - d.X) / 2, Ri = R / m_InnerRadius;
            vh.Clear();
            if (m_ShineCount <= 0) return;
            Vector3 P(float r, float deg)
            {
                float a = deg * 0.017453292f;
                return new Vector3(MathF.Truncate(cx + MathF.Cos(a) * r), MathF.Truncate(cy + MathF.Sin(a) * r), 0);
            }
            for (int i = 1; i <= m_ShineCount; i++)
            {
                float th = 360f / m_ShineCount * i, a = m_ShineWidth;
                SpriteMesh.Quad(vh, c32,
                    P(Ri, th - a), new Vector2(uv.X, uv.Y),
                    P(R, th - a), new Vector2(uv.X, uv.W),
                    P(R, th + a), new Vector2(uv.Z, uv.W),
                    P(Ri, th + a), new Vector2(uv.Z, uv.Y));
            }
        }
    }
}
