/*
 * Builds picture files in memory for tests of picture reading. The PNG methods share one path: the
 * signature, then IHDR, IDAT and IEND chunks, with Header filling the first, Zlib packing the data
 * and Chunk adding the length and checksum. Since the framing and checksums are valid, a reader
 * gets as far as the claimed size or the unpacked data before anything looks odd. Jpeg leaves the
 * encoding to StbImageWriteSharp.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kavlo.Runtime;

namespace Kavlo.Tests.Art
{
    /// <summary>Picture files made byte by byte: small files that claim huge pictures, interlaced PNGs, JPEGs.</summary>
    public static class HostilePictures
    {
        static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

        /// <summary>A PNG whose header claims width x height over a few bytes of data (70 bytes for 16000x16000).</summary>
        public static byte[] HeaderBomb(int width, int height)
        {
            var ms = new MemoryStream();
            ms.Write(Signature);
            Chunk(ms, "IHDR", Header(width, height, interlace: 0));
            // Sixteen zero bytes whatever size the header claims, so a reader that allocates from
            // the header alone reserves far more than the data can fill.
            Chunk(ms, "IDAT", Zlib(new byte[16]));
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        /// <summary>A small PNG of a small picture whose data unpacks to many megabytes.</summary>
        public static byte[] DeflateBomb(int width, int height, int unpackedBytes)
        {
            var ms = new MemoryStream();
            ms.Write(Signature);
            Chunk(ms, "IHDR", Header(width, height, interlace: 0));
            // Zeros compress extremely well, so the file stays small while the header's modest
            // size gives no hint of how much comes out. The whole raw buffer is allocated here
            // first.
            Chunk(ms, "IDAT", Zlib(new byte[unpackedBytes]));
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        /// <summary>An Adam7-interlaced RGBA PNG of the given pixels (row 0 at the top).</summary>
        public static byte[] Interlaced(Color32[] pixels, int width, int height)
        {
            // Start and step of the seven Adam7 passes, across and down. On an 8x8 picture they
            // take 1, 1, 2, 4, 8, 16 and 32 pixels, which covers all 64 once.
            int[] sx = { 0, 4, 0, 2, 0, 1, 0 }, sy = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
            var raw = new MemoryStream();
            for (int p = 0; p < 7; p++)
            {
                for (int y = sy[p]; y < height; y += dy[p])
                {
                    // A pass without columns must write nothing, not even filter bytes. With a
                    // width of 4, the second pass starts at x = 4 and is left out.
                    if (sx[p] >= width) break;
                    // Each row of a pass starts with its filter type; 0 means the bytes follow
                    // unchanged.
                    raw.WriteByte(0);
                    for (int x = sx[p]; x < width; x += dx[p])
                    {
                        var c = pixels[y * width + x];
                        raw.WriteByte(c.R); raw.WriteByte(c.G); raw.WriteByte(c.B); raw.WriteByte(c.A);
                    }
                }
            }
            var ms = new MemoryStream();
            ms.Write(Signature);
            Chunk(ms, "IHDR", Header(width, height, interlace: 1));
            Chunk(ms, "IDAT", Zlib(raw.ToArray()));
            Chunk(ms, "IEND", Array.Empty<byte>());
            return ms.ToArray();
        }

        public static byte[] Jpeg(int width, int height, Color32 colour)
        {
            var rgba = new byte[width * height * 4];
            // Alpha is set to 255 whatever the colour says, as JPEG stores no transparency. The
            // format is lossy, so pixels read back may differ slightly from the colour given.
            for (int i = 0; i < width * height; i++) { rgba[i * 4] = colour.R; rgba[i * 4 + 1] = colour.G; rgba[i * 4 + 2] = colour.B; rgba[i * 4 + 3] = 255; }
            var ms = new MemoryStream();
            new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms, 95);
            return ms.ToArray();
        }

        static byte[] Header(int width, int height, byte interlace)
        {
            var h = new byte[13];
            BinaryPrimitives.WriteUInt32BigEndian(h, (uint)width);
            BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(4), (uint)height);
            // Eight bits per channel and colour type 6, RGBA. Bytes 10 and 11, compression and
            // filter method, stay 0, the only values PNG defines.
            h[8] = 8; h[9] = 6; h[12] = interlace;
            return h;
        }

        static byte[] Zlib(byte[] raw)
        {
            var z = new MemoryStream();
            // Disposing the ZLibStream writes the final block and checksum, so it has to happen
            // before ToArray; leaveOpen keeps the memory stream usable.
            using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            return z.ToArray();
        }

        static void Chunk(Stream s, string type, byte[] body)
        {
            Span<byte> b4 = stackalloc byte[4];
            // The length counts the body alone, while the checksum below covers type and body. An
            // IEND chunk therefore has length 0 but still a non-zero checksum.
            BinaryPrimitives.WriteUInt32BigEndian(b4, (uint)body.Length);
            s.Write(b4);
            var t = System.Text.Encoding.ASCII.GetBytes(type);
            s.Write(t);
            s.Write(body);
            BinaryPrimitives.WriteUInt32BigEndian(b4, Crc(t.Concat(body)));
            s.Write(b4);
        }

        static uint Crc(IEnumerable<byte> data)
        {
            // The CRC-32 that PNG prescribes, computed bit by bit without a table: it starts from
            // all ones, takes the low bit first and is inverted at the end.
            uint crc = 0xFFFFFFFFu;
            foreach (var b in data)
            {
                crc ^= b;
                for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
            return crc ^ 0xFFFFFFFFu;
        }
    }
}
