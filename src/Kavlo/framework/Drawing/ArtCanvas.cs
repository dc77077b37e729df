using System.Numerics;
using Kavlo.Runtime;

namespace Kavlo.UI.Art.Drawing
{
    /// <summary>How a point of a shape is coloured.</summary>
    public delegate Color Paint(Vector2 p);

    /// <summary>
    /// A drawing surface in design units (y down) mapped onto a pixel grid; shapes are painted with
    /// one-pixel anti-aliased edges and composed source-over in premultiplied colour.
    /// </summary>
    public sealed class ArtCanvas
    {
        public readonly int PixelWidth, PixelHeight;
        public readonly float Width, Height;
        readonly float _scale; // pixels per design unit
        readonly Vector2 _origin; // the design point at the top-left pixel's corner
        // Premultiplied RGBA, a row an array: a whole picture at 16 bytes a pixel would go to the
        // large object heap, which only a full collection frees and which stays fragmented after.
        readonly Vector4[][] _rows;

        public ArtCanvas(int pixelWidth, int pixelHeight, float width = 100, float height = 100) : this(pixelWidth, pixelHeight, width, height, Vector2.Zero) { }

        /// <summary>A surface whose top-left corner shows the design point origin (a picture given room past its 0..width square).</summary>
        public ArtCanvas(int pixelWidth, int pixelHeight, float width, float height, Vector2 origin)
        {
            PixelWidth = pixelWidth; PixelHeight = pixelHeight; Width = width; Height = height; _origin = origin;
            _scale = MathF.Min(pixelWidth / width, pixelHeight / height);
            _rows = new Vector4[Math.Max(0, pixelHeight)][];
            for (int y = 0; y < _rows.Length; y++) _rows[y] = new Vector4[Math.Max(0, pixelWidth)];
        }

        /// <summary>One pixel in design units.</summary>
        public float Pixel => 1f / _scale;

        public ArtCanvas Fill(Shape s, string hex, float opacity = 1) => Fill(s, Paints.Solid(hex), opacity);
        public ArtCanvas Fill(Shape s, Color c, float opacity = 1) => Fill(s, Paints.Solid(c), opacity);

        public ArtCanvas Fill(Shape s, Paint paint, float opacity = 1) => Cover(s, paint, opacity, softness: 0);

        /// <summary>A soft, blurred copy of the shape: drop shadows and glows.</summary>
        public ArtCanvas Shadow(Shape s, Color c, float blur, float dx = 0, float dy = 0)
            => Cover(s.Move(dx, dy), Paints.Solid(c), 1, blur);

        public ArtCanvas Shadow(Shape s, string hex, float opacity, float blur, float dx = 0, float dy = 0)
            => Shadow(s, Color.Hex(hex).WithAlpha(opacity), blur, dx, dy);

        /// <summary>Paints inside `clip` only (inner shadows, gloss, patterns).</summary>
        public ArtCanvas FillClipped(Shape s, Shape clip, Paint paint, float opacity = 1) => Fill(s & clip, paint, opacity);

        ArtCanvas Cover(Shape s, Paint paint, float opacity, float softness)
        {
            float px = Pixel;
            float soft = MathF.Max(px, softness);
            var b = s.Bounds.Expand(soft + px);
            int x0 = Math.Max(0, (int)MathF.Floor((Clamp(b.X0) - _origin.X) * _scale));
            int y0 = Math.Max(0, (int)MathF.Floor((ClampY(b.Y0) - _origin.Y) * _scale));
            int x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling((Clamp(b.X1) - _origin.X) * _scale));
            int y1 = Math.Min(PixelHeight - 1, (int)MathF.Ceiling((ClampY(b.Y1) - _origin.Y) * _scale));
            if (y1 < y0 || x1 < x0) return this;
            // A screen waiting for its picture spreads the rows over the cores (each row writes its
            // own pixels; shapes and paints only read); a worker painting ahead keeps to itself.
            long area = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
            if (area >= ParallelArea && !Thread.CurrentThread.IsBackground)
            {
                int bands = Math.Min(y1 - y0 + 1, Environment.ProcessorCount * 2);
                Parallel.For(0, bands, band =>
                {
                    int from = y0 + (y1 - y0 + 1) * band / bands, to = y0 + (y1 - y0 + 1) * (band + 1) / bands - 1;
                    CoverRows(s, paint, opacity, softness, px, soft, x0, x1, from, to);
                });
            }
            else CoverRows(s, paint, opacity, softness, px, soft, x0, x1, y0, y1);
            return this;
        }

        /// <summary>Pixels in one fill from which a screen's thread paints it on several cores.</summary>
        public const int ParallelArea = 64 * 64;

        void CoverRows(Shape s, Paint paint, float opacity, float softness, float px, float soft, int x0, int x1, int y0, int y1)
        {
            for (int y = y0; y <= y1; y++)
            {
                var row = _rows[y];
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2((x + 0.5f) / _scale + _origin.X, (y + 0.5f) / _scale + _origin.Y);
                    float d = s.Distance(p);
                    float cov = softness > 0 ? SmoothStep(soft, -soft, d) : Math.Clamp(0.5f - d / px, 0, 1);
                    if (cov <= 0) continue;
                    var c = paint(p);
                    float a = Math.Clamp(c.A * cov * opacity, 0, 1);
                    if (a <= 0) continue;
                    ref var dst = ref row[x];
                    var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
                    dst = src + dst * (1 - a);
                }
            }
        }

        float Clamp(float v) => float.IsNegativeInfinity(v) ? _origin.X : float.IsPositiveInfinity(v) ? _origin.X + PixelWidth / _scale : v;
        float ClampY(float v) => float.IsNegativeInfinity(v) ? _origin.Y : float.IsPositiveInfinity(v) ? _origin.Y + PixelHeight / _scale : v;

        static float SmoothStep(float e0, float e1, float x)
        {
            float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
            return t * t * (3 - 2 * t);
        }

        /// <summary>The picture as a texture (straight alpha).</summary>
        public Texture2D ToTexture(string name)
        {
            if (PixelWidth < 1 || PixelHeight < 1) { var empty = new Texture2D(PixelWidth, PixelHeight, name); empty.Apply(); return empty; }
            // Kept for the screens that show it, drawn from its GPU copy: held packed.
            return Texture2D.Packed(PixelWidth, PixelHeight, pixels =>
            {
                for (int y = 0; y < _rows.Length; y++)
                {
                    var row = _rows[y];
                    for (int x = 0; x < row.Length; x++)
                    {
                        var v = row[x];
                        int i = y * row.Length + x;
                        if (v.W <= 0) { pixels[i] = default; continue; }
                        float inv = 1f / v.W;
                        pixels[i] = new Color32(B(v.X * inv), B(v.Y * inv), B(v.Z * inv), B(v.W));
                    }
                }
            }, name);
        }

        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
