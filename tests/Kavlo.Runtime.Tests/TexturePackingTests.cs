using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Runtime.Tests
{
    /// <summary>A packed texture keeps its pixels compressed and answers every read as the plain one did.</summary>
    public class TexturePackingTests
    {
        // 150 wide, so rows start and end inside 64-texel words and some span three: an opaque bar along the
        // top (one texel of it half-clear), a shaded opaque disc on clear ground, a translucent band across
        // the disc, and one half-clear texel inside it.
        static Texture2D Picture()
        {
            var t = new Texture2D(150, 40, "picture");
            for (int y = 0; y < 40; y++)
                for (int x = 0; x < 150; x++)
                {
                    bool disc = (x - 35) * (x - 35) + (y - 20) * (y - 20) < 18 * 18;
                    byte a = y < 4 ? (byte)255 : !disc ? (byte)0 : y is 30 or 31 ? (byte)128 : (byte)255;
                    t.SetPixel(x, y, a > 0 ? new Color32((byte)(x * 3), (byte)(y * 6), 90, a) : default);
                }
            t.SetPixel(40, 12, new Color32(1, 2, 3, 254));
            t.SetPixel(100, 3, new Color32(1, 2, 3, 254));
            t.Apply();
            return t;
        }

        [Fact]
        public void A_packed_picture_keeps_its_pixels_in_less_memory_and_gives_them_back_whole()
        {
            var plain = Picture();
            var packed = Picture();
            int version = packed.Version;
            packed.Pack();

            Assert.True(packed.IsPacked);
            Assert.True(packed.KeptBytes < plain.KeptBytes / 2, $"packed {packed.KeptBytes} bytes of {plain.KeptBytes}");
            Assert.Equal(version, packed.Version);
            Assert.Equal(plain.Pixels, packed.CopyPixels());
            Assert.True(packed.IsPacked, "a copy leaves it packed");
            Assert.True(new ReadOnlySpan<byte>(Png.Encode(plain)).SequenceEqual(Png.Encode(packed)));
            Assert.True(packed.IsPacked, "encoding leaves it packed");

            // Reading or writing single pixels unpacks it for good, and a write shows as a new version.
            Assert.Equal(plain.GetPixel(40, 12), packed.GetPixel(40, 12));
            Assert.False(packed.IsPacked);
            packed.SetPixel(0, 0, new Color32(9, 9, 9, 9));
            packed.Apply();
            Assert.Equal(new Color32(9, 9, 9, 9), packed.Pixels[0]);
            Assert.Equal(version + 1, packed.Version);
        }

        [Fact]
        public void A_picture_that_would_not_shrink_stays_as_it_is()
        {
            var noise = new Texture2D(64, 64, "noise");
            var random = new Random(7);
            var bytes = new byte[4];
            for (int i = 0; i < noise.Pixels.Length; i++) { random.NextBytes(bytes); noise.Pixels[i] = new Color32(bytes[0], bytes[1], bytes[2], bytes[3]); }
            noise.Pack();
            Assert.False(noise.IsPacked);
            Assert.Equal(64 * 64 * 4, noise.KeptBytes);
        }

        [Theory]
        [InlineData(25, 15, 45, 25, true)]   // inside the disc, across a word boundary
        [InlineData(30, 5, 40, 8, true)]
        [InlineData(39, 11, 41, 13, false)]  // the half-clear texel
        [InlineData(40, 12, 40, 12, false)]
        [InlineData(41, 12, 41, 12, true)]
        [InlineData(30, 29, 40, 30, false)]  // reaches the translucent band
        [InlineData(0, 0, 149, 39, false)]   // the whole picture, clear corners
        [InlineData(0, 0, 149, 2, true)]     // the bar, rows across three words
        [InlineData(0, 0, 149, 3, false)]
        [InlineData(64, 3, 127, 3, false)]   // one whole word
        [InlineData(64, 0, 127, 2, true)]
        [InlineData(99, 3, 99, 3, true)]
        [InlineData(100, 3, 100, 3, false)]
        [InlineData(17, 20, 53, 20, false)]  // the disc's full width takes in clear ground at its ends
        [InlineData(20, 20, 50, 20, true)]
        public void Packed_and_plain_agree_on_which_rectangles_are_opaque(int x0, int y0, int x1, int y1, bool opaque)
        {
            var plain = Picture();
            var packed = Picture();
            packed.Pack();
            Assert.True(packed.IsPacked);
            Assert.Equal(opaque, plain.Opaque(x0, y0, x1, y1));
            Assert.Equal(opaque, packed.Opaque(x0, y0, x1, y1));
            Assert.True(packed.IsPacked, "asking leaves it packed");
        }

        [Fact]
        public void A_packed_picture_without_an_opaque_texel_covers_nothing()
        {
            var glow = new Texture2D(32, 32, "glow");
            Array.Fill(glow.Pixels, new Color32(255, 255, 255, 200));
            glow.Pack();
            Assert.True(glow.IsPacked);
            Assert.False(glow.Opaque(0, 0, 0, 0));
            Assert.False(glow.Opaque(3, 3, 20, 20));
        }
    }
}
