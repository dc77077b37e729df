/*
 * Draws a texture as a single quad, with a UV rectangle choosing the part shown. Both setters mark
 * the vertices dirty because the quad built in OnPopulateMesh depends on them.
 */
using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>A texture drawn with a UV rectangle.</summary>
    public sealed class RawImage : Graphic
    {
        Texture2D _texture;
        Rect _uvRect = new Rect(0, 0, 1, 1);
        public Texture2D Texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
        public Rect UVRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }
        /// <summary>
        /// A missing or dead texture gives way to white, leaving just the vertex colour.
        /// </summary>
        public override Texture2D MainTexture => _texture.Alive() ? _texture : Texture2D.White;

        protected internal override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = GetPixelAdjustedRect();
            vh.AddQuad(r.Min, r.Max, _uvRect.Min, _uvRect.Max, Color.ToColor32());
        }
    }
}
