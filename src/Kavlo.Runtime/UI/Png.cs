using System.Buffers.Binary;
using System.IO.Compression;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Managed PNG reading and writing (8/16-bit grey, RGB, palette, grey+alpha, RGBA; no interlace)
    /// so headless runs and procedural art need no native code.
    /// </summary>
    public static class Png
    {
        static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
        static uint[] _crcTable;

        public static Texture2D Decode(byte[] data, string name = "")
        {
            if (!ImageDecoder.IsPng(data)) throw new InvalidDataException("not a PNG");
            int pos = 8;
            int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
            byte[] palette = null, paletteAlpha = null;
            byte[] trnsGrey = null;
            var idat = new MemoryStream();
            while (pos + 8 <= data.Length)
            {
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
                var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
                int body = pos + 8;
                if (len < 0 || body + len > data.Length) throw new InvalidDataException("truncated PNG chunk");
                var chunk = data.AsSpan(body, len);
                switch (type)
                {
                    case "IHDR":
                        width = (int)BinaryPrimitives.ReadUInt32BigEndian(chunk);
                        height = (int)BinaryPrimitives.ReadUInt32BigEndian(chunk.Slice(4));
                        bitDepth = chunk[8]; colorType = chunk[9]; interlace = chunk[12];
                        break;
                    case "PLTE": palette = chunk.ToArray(); break;
                    case "tRNS": if (colorType == 3) paletteAlpha = chunk.ToArray(); else trnsGrey = chunk.ToArray(); break;
                    case "IDAT": idat.Write(chunk); break;
                }
                pos = body + len + 4;
                if (type == "IEND") break;
            }
            if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");
            if (interlace != 0) throw new NotSupportedException("interlaced PNG");
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException("PNG colour type " + colorType) };
            int bitsPerPixel = channels * bitDepth;
            int stride = (width * bitsPerPixel + 7) / 8;
            int bpp = Math.Max(1, bitsPerPixel / 8);
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int read = 0;
                while (read < raw.Length)
                {
                    int r = z.Read(raw, read, raw.Length - read);
                    if (r <= 0) throw new InvalidDataException("PNG data too short");
                    read += r;
                }
            }
            var prev = new byte[stride];
            var line = new byte[stride];
            var tex = new Texture2D(width, height, name);
            var px = tex.Pixels;
            for (int y = 0; y < height; y++)
            {
                int filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
                Unfilter(filter, line, prev, bpp);
                for (int x = 0; x < width; x++) px[y * width + x] = Pixel(line, x, colorType, bitDepth, palette, paletteAlpha, trnsGrey);
                (prev, line) = (line, prev);
            }
            tex.Apply();
            return tex;
        }

        static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
        {
            switch (filter)
            {
                case 0: return;
                case 1: for (int i = bpp; i < line.Length; i++) line[i] += line[i - bpp]; return;
                case 2: for (int i = 0; i < line.Length; i++) line[i] += prev[i]; return;
                case 3:
                    for (int i = 0; i < line.Length; i++) line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + prev[i]) / 2);
                    return;
                case 4:
                    for (int i = 0; i < line.Length; i++)
                    {
                        int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                        line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                    }
                    return;
                default: throw new InvalidDataException("PNG filter " + filter);
            }
        }

        static int Sample(byte[] line, int index, int bitDepth)
        {
            switch (bitDepth)
            {
                case 8: return line[index];
                case 16: return line[index * 2]; // high byte
                default:
                {
                    int bit = index * bitDepth;
                    int shift = 8 - bitDepth - bit % 8;
                    return (line[bit / 8] >> shift) & ((1 << bitDepth) - 1);
                }
            }
        }

        static byte Scale(int v, int bitDepth) => bitDepth >= 8 ? (byte)v : (byte)(v * 255 / ((1 << bitDepth) - 1));

        static Color32 Pixel(byte[] line, int x, int colorType, int bitDepth, byte[] pal, byte[] palAlpha, byte[] trns)
        {
            switch (colorType)
            {
                case 0:
                {
                    int raw = Sample(line, x, bitDepth);
                    byte g = Scale(raw, bitDepth);
                    byte a = trns != null && trns.Length >= 2 && (bitDepth == 16 ? BinaryPrimitives.ReadUInt16BigEndian(line.AsSpan(x * 2)) : raw) == BinaryPrimitives.ReadUInt16BigEndian(trns) ? (byte)0 : (byte)255;
                    return new Color32(g, g, g, a);
                }
                case 2:
                    return new Color32((byte)Sample(line, x * 3, bitDepth), (byte)Sample(line, x * 3 + 1, bitDepth), (byte)Sample(line, x * 3 + 2, bitDepth), 255);
                case 3:
                {
                    int i = Sample(line, x, bitDepth);
                    if (pal == null || i * 3 + 2 >= pal.Length) return default;
                    byte a = palAlpha != null && i < palAlpha.Length ? palAlpha[i] : (byte)255;
                    return new Color32(pal[i * 3], pal[i * 3 + 1], pal[i * 3 + 2], a);
                }
                case 4:
                {
                    byte g = (byte)Sample(line, x * 2, bitDepth);
                    return new Color32(g, g, g, (byte)Sample(line, x * 2 + 1, bitDepth));
                }
                default:
                    return new Color32((byte)Sample(line, x * 4, bitDepth), (byte)Sample(line, x * 4 + 1, bitDepth), (byte)Sample(line, x * 4 + 2, bitDepth), (byte)Sample(line, x * 4 + 3, bitDepth));
            }
        }

        /// <summary>RGBA, 8 bits, row 0 at the top.</summary>
        public static byte[] Encode(Texture2D t) => Encode(t.Pixels, t.Width, t.Height);

        public static byte[] Encode(Color32[] pixels, int width, int height)
        {
            var ms = new MemoryStream();
            ms.Write(Signature);
            Span<byte> hdr = stackalloc byte[13];
            BinaryPrimitives.WriteUInt32BigEndian(hdr, (uint)width);
            BinaryPrimitives.WriteUInt32BigEndian(hdr.Slice(4), (uint)height);
            hdr[8] = 8; hdr[9] = 6; hdr[10] = 0; hdr[11] = 0; hdr[12] = 0;
            WriteChunk(ms, "IHDR", hdr);
            var raw = new byte[(width * 4 + 1) * height];
            for (int y = 0; y < height; y++)
            {
                int o = y * (width * 4 + 1);
                raw[o] = 0;
                for (int x = 0; x < width; x++)
                {
                    var c = pixels[y * width + x];
                    int p = o + 1 + x * 4;
                    raw[p] = c.R; raw[p + 1] = c.G; raw[p + 2] = c.B; raw[p + 3] = c.A;
                }
            }
            var z = new MemoryStream();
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
            uint crc = Crc(Crc(0xFFFFFFFFu, t), body) ^ 0xFFFFFFFFu;
            BinaryPrimitives.WriteUInt32BigEndian(b4, crc);
            s.Write(b4);
        }

        static uint Crc(uint crc, ReadOnlySpan<byte> data)
        {
            var table = _crcTable ??= MakeTable();
            for (int i = 0; i < data.Length; i++) crc = table[(crc ^ data[i]) & 0xFF] ^ (crc >> 8);
            return crc;
        }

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

    /// <summary>Picture decoding by magic bytes: PNG managed; other formats (JPEG) through a driver-supplied fallback.</summary>
    public static class ImageDecoder
    {
        /// <summary>Set by a native driver (Raylib) to decode what the managed code can't.</summary>
        public static Func<byte[], string, Texture2D> Fallback;

        public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 137 && b[1] == 80 && b[2] == 78 && b[3] == 71 && b[4] == 13 && b[5] == 10 && b[6] == 26 && b[7] == 10;
        public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

        /// <summary>A texture from file bytes, or null (logged) when the format is unknown or broken.</summary>
        public static Texture2D Decode(byte[] bytes, string name = "")
        {
            if (bytes == null) return null;
            try
            {
                if (IsPng(bytes)) return Png.Decode(bytes, name);
                if (Fallback != null) return Fallback(bytes, name);
                Log.Warning("Can't decode picture '" + name + "'" + (IsJpeg(bytes) ? ": JPEG needs the native driver" : ": unknown format"));
            }
            catch (Exception e) { Log.Warning("Picture '" + name + "' is unreadable: " + e.Message); }
            return null;
        }
    }

    /// <summary>Sprites from picture files under the assets folder, cached per path.</summary>
    public static class SpriteLoader
    {
        static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
        static readonly string[] Extensions = { "", ".png", ".jpg", ".jpeg" };

        /// <summary>The sprite at a resource path (with or without extension) under <see cref="Resources.AssetsRoot"/>, or null.</summary>
        public static Sprite Load(string path, Vector4Border border = default)
        {
            if (string.IsNullOrEmpty(path)) return null;
            var key = path.Replace('\\', '/').Trim('/');
            lock (Cache) if (Cache.TryGetValue(key, out var hit) && hit.Alive()) return hit;
            foreach (var ext in Extensions)
            {
                var file = Path.Combine(Resources.AssetsRoot, key + ext);
                if (!File.Exists(file)) continue;
                var tex = ImageDecoder.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(key));
                if (tex == null) return null;
                var s = FromTexture(tex, border);
                lock (Cache) Cache[key] = s;
                return s;
            }
            return null;
        }

        public static Sprite FromTexture(Texture2D tex, Vector4Border border = default)
        {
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
