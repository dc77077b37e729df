using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using StbImageSharp;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Picture files (PNG, interlaced or not, and JPEG) to textures, through StbImageSharp. The size
    /// is read from the header and checked against a cap before anything large is allocated, and a
    /// PNG whose chunks run past the end of the file or whose compressed data unpacks to more than
    /// its size needs is refused, so a small hostile file cannot claim gigabytes. Safe to call off
    /// the main thread.
    /// </summary>
    public static class ImageDecoder
    {
        /// <summary>Largest side accepted when the caller names no cap.</summary>
        public const int DefaultMaxSide = 2048;

        /// <summary>Largest file read at all; a download is capped well below this.</summary>
        public const int MaxFileBytes = 32 * 1024 * 1024;

        public static bool IsPng(ReadOnlySpan<byte> b) => b.Length >= 8 && b[0] == 137 && b[1] == 80 && b[2] == 78 && b[3] == 71 && b[4] == 13 && b[5] == 10 && b[6] == 26 && b[7] == 10;
        public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

        /// <summary>A texture from file bytes, or null (logged) when the format is unknown, the file broken or the picture too large.</summary>
        public static Texture2D Decode(byte[] bytes, string name = "", int maxWidth = DefaultMaxSide, int maxHeight = DefaultMaxSide)
        {
            if (TryDecode(bytes, name, maxWidth, maxHeight, out var texture, out var error)) return texture;
            if (bytes != null) Log.Warning("Picture '" + name + "' " + error);
            return null;
        }

        /// <summary>Like <see cref="Decode"/>, without logging: the reason comes back in <paramref name="error"/>.</summary>
        public static bool TryDecode(byte[] bytes, string name, int maxWidth, int maxHeight, out Texture2D texture, out string error)
        {
            texture = null;
            error = null;
            if (bytes == null || bytes.Length == 0) { error = "is empty"; return false; }
            if (bytes.Length > MaxFileBytes) { error = "is refused: the file has " + bytes.Length + " bytes"; return false; }
            bool png = IsPng(bytes);
            if (!png && !IsJpeg(bytes)) { error = "is unreadable: unknown format"; return false; }
            try
            {
                if (!TryReadSize(bytes, out int width, out int height)) { error = "is unreadable: no picture header"; return false; }
                if (width > maxWidth || height > maxHeight)
                {
                    error = "is refused: " + width + "x" + height + " is larger than " + maxWidth + "x" + maxHeight;
                    return false;
                }
                if (png && !PngDataFits(bytes, width, height, out error)) return false;
                var result = ImageResult.FromStream(new ClampedReadStream(bytes), ColorComponents.RedGreenBlueAlpha);
                if (result?.Data == null || result.Width != width || result.Height != height || result.Data.Length != width * height * 4)
                {
                    error = "is unreadable: the decoder gave no picture of the header's size";
                    return false;
                }
                var pixels = new Color32[width * height];
                MemoryMarshal.Cast<byte, Color32>(result.Data).CopyTo(pixels);
                texture = new Texture2D(width, height, pixels, name);
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                error = "is unreadable: " + e.Message;
                return false;
            }
        }

        /// <summary>The size a picture's header claims, without decoding it.</summary>
        public static bool TryReadSize(byte[] bytes, out int width, out int height)
        {
            width = height = 0;
            if (bytes == null) return false;
            try
            {
                var info = ImageInfo.FromStream(new ClampedReadStream(bytes));
                if (info == null || info.Value.Width <= 0 || info.Value.Height <= 0) return false;
                width = info.Value.Width;
                height = info.Value.Height;
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return false;
            }
        }

        // A deflate stream can unpack a thousandfold: count what the data unpacks to, in a small
        // buffer, and refuse more than the picture's rows can hold (interlacing adds well under 2x).
        static bool PngDataFits(byte[] bytes, int width, int height, out string error)
        {
            error = null;
            int pos = 8;
            int bitDepth = 8, colorType = 6;
            var idat = new MemoryStream();
            while (pos < bytes.Length)
            {
                // The decoder sizes its buffer by a chunk's stated length: one that runs past the
                // end of the file would have it allocate up to a gigabyte for a few bytes.
                if (pos + 12 > bytes.Length) { error = "is unreadable: the file ends inside a chunk"; return false; }
                uint len = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos));
                if (len > (uint)(bytes.Length - pos - 12)) { error = "is unreadable: a chunk runs past the end of the file"; return false; }
                var type = bytes.AsSpan(pos + 4, 4);
                var body = bytes.AsSpan(pos + 8, (int)len);
                if (type.SequenceEqual("IHDR"u8) && len >= 13) { bitDepth = body[8]; colorType = body[9]; }
                else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
                else if (type.SequenceEqual("IEND"u8)) break;
                pos += 12 + (int)len;
            }
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            long rowBytes = ((long)width * channels * Math.Max(1, bitDepth) + 7) / 8 + 1;
            long limit = rowBytes * height * 2 + 4096;
            idat.Position = 0;
            long total = 0;
            var scratch = new byte[64 * 1024];
            try
            {
                using var z = new ZLibStream(idat, CompressionMode.Decompress);
                int n;
                while ((n = z.Read(scratch, 0, scratch.Length)) > 0)
                {
                    total += n;
                    if (total > limit)
                    {
                        error = "is refused: its data unpacks to more than a " + width + "x" + height + " picture holds";
                        return false;
                    }
                }
            }
            catch (InvalidDataException e)
            {
                // A cut-off stream: let the decoder judge what is there.
                if (total == 0) { error = "is unreadable: " + e.Message; return false; }
            }
            return true;
        }
    }
}
