/*
 * Writes RGBA pixels as PNG bytes, and turns picture files or bytes into sprites. Encode emits the
 * signature and then the IHDR, IDAT and IEND chunks through WriteChunk, which frames a body with
 * its length and a CRC taken from a shared table. Load searches the assets folder, decodes the
 * file, wraps the texture with FromTexture and keeps the sprite in a dictionary that is also its
 * own lock. FromBytes takes the same decode and wrap steps but bypasses the cache.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Managed PNG writing (8-bit RGBA) for screenshots and procedural art; reading goes through
    /// <see cref="ImageDecoder"/>.
    /// </summary>
    public static class Png
    {
        static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        static readonly uint[] CrcTable = MakeTable();

        /// <summary>RGBA, 8 bits, row 0 at the top.</summary>
        public static byte[] Encode(Texture2D t) => Encode(t.IsPacked ? t.CopyPixels() : t.Pixels, t.Width, t.Height);

        /// <summary>
        /// Expects at least width * height pixels in row order, top row first; a shorter array
        /// throws when it is indexed.
        /// </summary>
        public static byte[] Encode(Color32[] pixels, int width, int height)
        {
            var ms = new MemoryStream();
            ms.Write(Signature);
            Span<byte> hdr = stackalloc byte[13];
            BinaryPrimitives.WriteUInt32BigEndian(hdr, (uint)width);
            BinaryPrimitives.WriteUInt32BigEndian(hdr.Slice(4), (uint)height);
            // Bit depth 8 and colour type 6 (RGB with alpha), then deflate, the standard filter
            // method and no interlacing.
            hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
            WriteChunk(ms, "IHDR", hdr);
            // A row is one filter byte plus four bytes per pixel, so a 2 by 3 image takes (2 * 4 +
            // 1) * 3 = 27 bytes.
            var raw = new byte[(width * 4 + 1) * height];
            for (int y = 0; y < height; y++)
            {
                int o = y * (width * 4 + 1);
                // Filter type 0 stores the row unfiltered, so the colour bytes follow as they are.
                raw[o] = 0;
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int p = o + 1 + x * 4;
                    raw[p] = c.R; raw[p + 1] = c.G; raw[p + 2] = c.B; raw[p + 3] = c.A;
                }
            }
            var z = new MemoryStream();
            // The zlib stream must be disposed before z is read, because disposal writes out the
            // last compressed bytes and the checksum.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            WriteChunk(ms, "IDAT", z.ToArray());
            WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
            return ms.ToArray();
        }

        static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
        {
            Span<byte> b4 = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(b4, (uint)body.Length);
            s.Write(b4);
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            s.Write(t);
            s.Write(body);
            // The CRC covers the type and the body but not the length. The register left by the
            // type is the start value for the body.
            uint crc = Crc(Crc(0xFFFFFFFFu, t), body) ^ 0xFFFFFFFFu;
            BinaryPrimitives.WriteUInt32BigEndian(b4, crc);
            s.Write(b4);
        }

        /// <summary>
        /// Returns the raw register so calls can be chained; the caller supplies the start value
        /// and the final inversion.
        /// </summary>
        static uint Crc(uint crc, ReadOnlySpan<byte> data)
        {
            var table = CrcTable;
            for (int i = 0; i < data.Length; i++) crc = table[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        /// <summary>
        /// Entry n is the result of pushing byte n through eight shift steps of the reflected
        /// CRC-32 polynomial, so Crc handles a whole byte per lookup.
        /// </summary>
        static uint[] MakeTable()
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                t[n] = c;
            }
            return t;
        }
    }

    /// <summary>Sprites from picture files under the assets folder, cached per path.</summary>
    public static class SpriteLoader
    {
        static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
        /// <summary>
        /// The empty extension comes first, so a path that already names its extension is tried as
        /// given.
        /// </summary>
        static readonly string[] Extensions = { "", ".png", ".jpg", ".jpeg" };

        /// <summary>The sprite at a resource path (with or without extension) under <see cref="Resources.AssetsRoot"/>, or null.</summary>
        public static Sprite Load(string path, Vector4Border border = default)
        {
            if (string.IsNullOrEmpty(path)) return null;
            // Both slash styles share one cache entry, and a leading slash is removed because
            // Path.Combine would otherwise drop the assets root.
            var key = path.Replace('\\', '/').Trim('/');
            // A cached sprite that is no longer alive counts as a miss and is replaced by a fresh
            // load.
            lock (Cache) if (Cache.TryGetValue(key, out var hit) && hit.Alive()) return hit;
            foreach (var ext in Extensions)
            {
                var file = Path.Combine(Resources.AssetsRoot, key + ext);
                if (!File.Exists(file)) continue;
                var tex = ImageDecoder.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(key));
                // A file that exists but does not decode ends the search: later extensions are not
                // tried and nothing is cached.
                if (tex == null) return null;
                var s = FromTexture(tex, border);
                lock (Cache) Cache[key] = s;
                return s;
            }
            return null;
        }

        public static Sprite FromTexture(Texture2D tex, Vector4Border border = default)
        {
            // The vector holds the border as X left, Y bottom, Z right, W top.
            var s = new Sprite(tex, tex.Name) { Border = new System.Numerics.Vector4(border.Left, border.Bottom, border.Right, border.Top) };
            return s;
        }

        /// <summary>A sprite from PNG or JPEG bytes (downloaded pictures, cache files without extension).</summary>
        public static Sprite FromBytes(byte[] bytes, string name = "")
        {
            var tex = ImageDecoder.Decode(bytes, name);
            return tex == null ? null : FromTexture(tex);
        }

        public static void ClearCache() { lock (Cache) Cache.Clear(); }
    }

    /// <summary>Nine-slice border in pixels.</summary>
    public struct Vector4Border
    {
        public float Left, Bottom, Right, Top;
        public Vector4Border(float left, float bottom, float right, float top) { Left = left; Bottom = bottom; Right = right; Top = top; }
    }
}
