/*
 * Composes textures into one grid image and saves it as a PNG in a folder under the system's temp
 * path. Write paints the two-tone background first, then scales each picture to fit its cell and
 * blends it over that background, taking its source colours from Sample. A sheet written again
 * under the same name replaces the earlier one.
 */
using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Tests.Art
{
    /// <summary>Lays pictures out on a grid over light and dark panels and writes a PNG for a person to look at.</summary>
    public static class ContactSheet
    {
        public static string Folder => Path.Combine(Path.GetTempPath(), "kavlo-art");

        public static string Write(string name, IReadOnlyList<Texture2D> pictures, int cell = 96, int columns = 8)
        {
            // Rounds up so a part-filled last row gets its space: 31 pictures in 8 columns give
            // (31 + 7) / 8 = 4 rows.
            int rows = (pictures.Count + columns - 1) / columns;
            int pad = 8, w = columns * (cell + pad) + pad, h = rows * (cell + pad) + pad;
            var sheet = new Texture2D(w, h);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Left half light, right half dark: pictures must read on both.
                    byte v = x < w / 2 ? (byte)236 : (byte)44;
                    sheet.Pixels[y * w + x] = new Color32(v, v, (byte)(v + (v < 128 ? 14 : 0)), 255);
                }
            for (int i = 0; i < pictures.Count; i++)
            {
                var p = pictures[i];
                // The smaller ratio keeps the proportions and fits both sides. A 128x64 picture in
                // a 96 cell gets k = 0.75, so it is drawn 96x48 and centred 24 pixels in.
                float k = Math.Min(cell / (float)p.Width, cell / (float)p.Height);
                int pw = (int)(p.Width * k), ph = (int)(p.Height * k);
                int ox = pad + (i % columns) * (cell + pad) + (cell - pw) / 2, oy = pad + (i / columns) * (cell + pad) + (cell - ph) / 2;
                for (int y = 0; y < ph; y++)
                    for (int x = 0; x < pw; x++)
                    {
                        var s = Sample(p, (x + 0.5f) / k, (y + 0.5f) / k, k);
                        ref var d = ref sheet.Pixels[(oy + y) * w + ox + x];
                        float a = s.A / 255f;
                        // Ordinary alpha blending over what the sheet already holds; the result
                        // stays opaque.
                        d = new Color32((byte)(s.R * a + d.R * (1 - a)), (byte)(s.G * a + d.G * (1 - a)), (byte)(s.B * a + d.B * (1 - a)), 255);
                    }
            }
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name + ".png");
            File.WriteAllBytes(path, Png.Encode(sheet));
            return path;
        }

        // Box filter when shrinking, so the sheet shows what a small widget would.
        static Color32 Sample(Texture2D t, float fx, float fy, float k)
        {
            // Samples per side: shrinking 256 to 96 makes 1 / k about 2.67, so 3, or nine samples
            // per pixel. Enlarging gives 1.
            int n = Math.Max(1, (int)MathF.Ceiling(1 / k));
            float r = 0, g = 0, b = 0, a = 0;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    var c = t.GetPixel(Math.Clamp((int)(fx - 0.5f / k + (i + 0.5f) / k / n), 0, t.Width - 1), Math.Clamp((int)(fy - 0.5f / k + (j + 0.5f) / k / n), 0, t.Height - 1));
                    // Colours are weighted by alpha, so the hidden colour of transparent pixels
                    // doesn't tint the edges.
                    float ca = c.A / 255f;
                    r += c.R * ca; g += c.G * ca; b += c.B * ca; a += ca;
                }
            // A fully transparent area has no colour to average, and going on would divide by
            // zero.
            if (a <= 0) return default;
            return new Color32((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (n * n) * 255));
        }
    }
}
