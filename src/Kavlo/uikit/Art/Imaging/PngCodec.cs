/*
 * Reads PNG bytes into a texture and writes a texture back as PNG. Decoding walks the chunks,
 * joins the compressed data, inflates it, then undoes the filter row by row and converts each
 * sample to 8-bit colour. Encoding runs the other way but produces a single form, 8-bit RGBA with
 * the Paeth filter on every row. Both directions share the Paeth predictor and need the previous
 * unfiltered row, so rows are handled top to bottom.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kavlo.Runtime;

namespace Kavlo.UI.Art.Imaging
{
    /// <summary>Minimal PNG reader and writer (non-interlaced, every colour type and bit depth).</summary>
    internal static class PngCodec
    {
        static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

        public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data.Slice(0, 8).SequenceEqual(Signature);

        /// <summary>The decoded picture, or null when the bytes are not a PNG this reader handles.</summary>
        public static Texture2D Decode(byte[] data, string name = "")
        {
            // Damaged input surfaces as exceptions from slicing, inflating or unfiltering; all of
            // them become null, so callers have only one failure to check.
            try { return DecodeOrThrow(data, name); }
            catch (Exception) { return null; }
        }

        static Texture2D DecodeOrThrow(byte[] data, string name)
        {
            if (data == null || !IsPng(data)) return null;
            int pos = 8, width = 0, height = 0, depth = 0, type = -1, interlace = 0;
            byte[] palette = null, trns = null;
            var idat = new MemoryStream();
            bool end = false;
            while (!end && pos + 8 <= data.Length)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
                string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
                // A chunk takes 12 bytes besides its body: length, kind and checksum, 4 each. The
                // cast to long keeps a huge length from overflowing the sum. The checksum is
                // stepped over without being compared.
                if (len < 0 || pos + 12 + (long)len > data.Length) return null;
                var body = data.AsSpan(pos + 8, len);
                switch (kind)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(body);
                        height = BinaryPrimitives.ReadInt32BigEndian(body.Slice(4));
                        depth = body[8]; type = body[9]; interlace = body[12];
                        break;
                    case "PLTE": palette = body.ToArray(); break;
                    case "tRNS": trns = body.ToArray(); break;
                    // The compressed stream may be split over several IDAT chunks at any byte, so
                    // they are joined before inflating.
                    case "IDAT": idat.Write(body); break;
                    case "IEND": end = true; break;
                }
                pos += 12 + len;
            }
            // A missing IHDR also ends here, since width and height are then still 0. The 8192
            // limit keeps the buffer size within an int: 16-bit RGBA at full size needs about 537
            // million bytes.
            if (width <= 0 || height <= 0 || width > 8192 || height > 8192 || interlace != 0) return null;
            // Samples per pixel by PNG colour type: grey, RGB, palette index, grey with alpha,
            // RGBA. Zero marks an unknown type.
            int channels = type switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
            if (channels == 0 || (type == 3 && palette == null)) return null;
            int bitsPerPixel = channels * depth;
            // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes.
            int stride = (width * bitsPerPixel + 7) / 8;
            // Distance to the matching byte of the pixel on the left. Below 8 bits per pixel the
            // filter works on neighbouring bytes, hence at least 1.
            int bpp = Math.Max(1, bitsPerPixel / 8);
            var raw = new byte[(stride + 1) * height];
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            {
                int read = 0;
                // Read may deliver less than asked, so it is repeated until all rows are in; a
                // stream that ends early gives null.
                while (read < raw.Length)
                {
                    int n = z.Read(raw, read, raw.Length - read);
                    if (n <= 0) return null;
                    read += n;
                }
            }
            // The row above the first one counts as all zeros, which a new array already is.
            var prev = new byte[stride];
            var cur = new byte[stride];
            var tex = new Texture2D(width, height, name);
            for (int y = 0; y < height; y++)
            {
                int f = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
                Unfilter(f, cur, prev, bpp);
                for (int x = 0; x < width; x++) tex.Pixels[y * width + x] = Pixel(cur, x, type, depth, palette, trns);
                (prev, cur) = (cur, prev);
            }
            tex.Apply();
            return tex;
        }

        /// <summary>
        /// Works in place from left to right, because the left neighbour must already be restored
        /// when it is used. Sums wrap at 256, as the filter expects: 200 + 100 becomes 44.
        /// </summary>
        static void Unfilter(int f, byte[] cur, byte[] prev, int bpp)
        {
            for (int i = 0; i < cur.Length; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                cur[i] = f switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException("filter"),
                };
            }
        }

        /// <summary>
        /// Picks the neighbour nearest to a + b - c. With a 10, b 20, c 12 the estimate is 18, the
        /// distances are 8, 2 and 6, and b wins. Ties go to a, then b; changing that order would
        /// break decoding of standard files.
        /// </summary>
        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        // Sample number i of a row, scaled to 8 bits.
        static int Sample(byte[] row, int i, int depth)
        {
            switch (depth)
            {
                case 8: return row[i];
                // Only the high byte of a 16-bit sample is kept.
                case 16: return row[i * 2];
                default:
                    // Samples are packed from the high bits down. For depth 2 and i 5 this takes
                    // byte 1, shifts by 8 - 2 * 2 = 4 and masks with 3. The value is not stretched
                    // here; Scale does that.
                    int perByte = 8 / depth;
                    int v = (row[i / perByte] >> (8 - depth * (i % perByte + 1))) & ((1 << depth) - 1);
                    return v;
            }
        }

        /// <summary>
        /// Stretches a small sample over 0..255: at depth 4, 10 becomes 10 * 255 / 15 = 170.
        /// </summary>
        static int Scale(int v, int depth) => depth >= 8 ? v : v * 255 / ((1 << depth) - 1);

        static Color32 Pixel(byte[] row, int x, int type, int depth, byte[] palette, byte[] trns)
        {
            switch (type)
            {
                case 0:
                {
                    int raw = Sample(row, x, depth);
                    int g = Scale(raw, depth);
                    byte a = 255;
                    // The transparent grey is stored at the file's own depth, so it is compared
                    // with the sample before scaling.
                    if (trns != null && trns.Length >= 2 && (depth == 16 ? BinaryPrimitives.ReadUInt16BigEndian(trns) >> 8 : BinaryPrimitives.ReadUInt16BigEndian(trns)) == raw) a = 0;
                    return new Color32((byte)g, (byte)g, (byte)g, a);
                }
                case 2:
                    return new Color32((byte)Sample(row, x * 3, depth), (byte)Sample(row, x * 3 + 1, depth), (byte)Sample(row, x * 3 + 2, depth), 255);
                case 3:
                {
                    int i = Sample(row, x, depth);
                    // An index beyond the palette yields the default colour instead of failing the
                    // whole picture.
                    if (i * 3 + 2 >= palette.Length) return default;
                    // The alpha list may be shorter than the palette; the remaining entries are
                    // opaque.
                    byte a = trns != null && i < trns.Length ? trns[i] : (byte)255;
                    return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
                }
                case 4:
                {
                    byte g = (byte)Sample(row, x * 2, depth);
                    return new Color32(g, g, g, (byte)Sample(row, x * 2 + 1, depth));
                }
                // Only type 6 arrives here, as the channel table has rejected the unknown types.
                default:
                    return new Color32((byte)Sample(row, x * 4, depth), (byte)Sample(row, x * 4 + 1, depth), (byte)Sample(row, x * 4 + 2, depth), (byte)Sample(row, x * 4 + 3, depth));
            }
        }

        /// <summary>An 8-bit RGBA PNG of the texture.</summary>
        public static byte[] Encode(Texture2D tex)
        {
            int w = tex.Width, h = tex.Height, stride = w * 4;
            var filtered = new MemoryStream();
            using (var z = new ZLibStream(filtered, CompressionLevel.Optimal, leaveOpen: true))
            {
                var prev = new byte[stride];
                var cur = new byte[stride];
                // Filtered bytes go to a separate buffer, because the predictor needs the
                // unfiltered left neighbours in cur.
                var sub = new byte[stride];
                for (int y = 0; y < h; y++)
                {
                    for (int x = 0; x < w; x++)
                    {
                        var p = tex.Pixels[y * w + x];
                        cur[x * 4] = p.R; cur[x * 4 + 1] = p.G; cur[x * 4 + 2] = p.B; cur[x * 4 + 3] = p.A;
                    }
                    // Paeth filtering compresses smooth drawings well.
                    for (int i = 0; i < stride; i++)
                        sub[i] = (byte)(cur[i] - Paeth(i >= 4 ? cur[i - 4] : 0, prev[i], i >= 4 ? prev[i - 4] : 0));
                    // Each row starts with its filter number; 4 is the Paeth case in Unfilter.
                    z.WriteByte(4);
                    z.Write(sub, 0, stride);
                    (prev, cur) = (cur, prev);
                }
            }
            // The compressor is disposed by now, which pushed its last bytes into filtered;
            // reading them sooner would cut the stream short.
            var png = new MemoryStream();
            png.Write(Signature);
            var ihdr = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
            BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
            // Depth 8 and colour type 6, RGBA. The three bytes left at zero select the standard
            // compression and filter methods and no interlacing.
            ihdr[8] = 8; ihdr[9] = 6;
            Chunk(png, "IHDR", ihdr);
            Chunk(png, "IDAT", filtered.ToArray());
            Chunk(png, "IEND", Array.Empty<byte>());
            return png.ToArray();
        }

        static void Chunk(Stream s, string kind, byte[] body)
        {
            Span<byte> len = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
            s.Write(len);
            var k = System.Text.Encoding.ASCII.GetBytes(kind);
            s.Write(k);
            s.Write(body);
            // The checksum runs over kind and body, not the length, so the first result is passed
            // on as the start of the second. It begins with all bits set and is inverted at the
            // end.
            uint crc = Crc(Crc(0xFFFFFFFFu, k), body) ^ 0xFFFFFFFFu;
            BinaryPrimitives.WriteUInt32BigEndian(len, crc);
            s.Write(len);
        }

        static uint[] _crcTable;
        static uint Crc(uint crc, byte[] data)
        {
            var t = _crcTable ??= MakeCrcTable();
            foreach (var b in data) crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }

        /// <summary>
        /// Entry n is what eight single-bit steps make of the byte n, so Crc can advance a whole
        /// byte with one lookup.
        /// </summary>
        static uint[] MakeCrcTable()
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
}
