using Kavlo.Runtime;
using Kavlo.UI.Art.Imaging;

namespace Vesk.Images
{
    /// <summary>Turns downloaded bytes into a texture; cache files have no extension, so the format is sniffed.</summary>
    public static class OmbrelDecoder
    {
        /// <summary>JPEG reader plugged in by a driver that has one; without it JPEG bytes do not decode.</summary>
        public static Func<byte[], Texture2D> JpegDecoder;

        public static bool IsPng(ReadOnlySpan<byte> b) => PngCodec.IsPng(b);
        public static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

        /// <summary>The picture, or null when the bytes are not an image that can be read.</summary>
        public static Texture2D Decode(byte[] bytes, string name = "")
        {
            if (bytes == null) return null;
            Texture2D tex = null;
            if (IsPng(bytes)) tex = PngCodec.Decode(bytes, name);
            else if (IsJpeg(bytes) && JpegDecoder != null)
            {
                try { tex = JpegDecoder(bytes); }
                catch (Exception) { tex = null; }
            }
            if (tex != null) tex.Name = name;
            return tex;
        }
    }
}
