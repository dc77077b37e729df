using Kavlo.Runtime;
using Kavlo.Runtime.UI;

namespace Kavlo.Tests.Art
{
    /// <summary>What the decoder accepts, and what it refuses before allocating for it.</summary>
    public class PictureDecodeTests
    {
        [Fact]
        public void ASeventyBytePngClaimingAHugePictureIsRefusedWithoutAllocatingForIt()
        {
            var bomb = HostilePictures.HeaderBomb(16000, 16000);
            Assert.True(bomb.Length <= 80, bomb.Length + " bytes");
            Assert.True(ImageDecoder.TryReadSize(bomb, out int w, out int h));
            Assert.Equal((16000, 16000), (w, h));

            using var log = new LogRecorder();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var texture = ImageDecoder.Decode(bomb, "bomb");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(texture);
            Assert.True(allocated < 1024 * 1024, allocated + " bytes allocated");
            Assert.True(log.Contains(LogLevel.Warning, "16000x16000 is larger than 2048x2048"));
        }

        [Fact]
        public void APngWhoseDataUnpacksFarBeyondItsSizeIsRefused()
        {
            var bomb = HostilePictures.DeflateBomb(64, 64, 24 * 1024 * 1024);
            Assert.True(bomb.Length < 64 * 1024, bomb.Length + " bytes");
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(ImageDecoder.TryDecode(bomb, "bomb", 2048, 2048, out var texture, out var error));
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(texture);
            Assert.Contains("unpacks to more than", error);
            Assert.True(allocated < 4 * 1024 * 1024, allocated + " bytes allocated");
        }

        [Theory]
        [InlineData(2048, 2048, true)]
        [InlineData(2049, 16, false)]
        [InlineData(16, 2049, false)]
        public void TheCapIsCheckedOnBothSides(int width, int height, bool accepted)
        {
            var png = Png.Encode(new Texture2D(width, height));
            Assert.Equal(accepted, ImageDecoder.TryDecode(png, "cap", 2048, 2048, out var texture, out _));
            Assert.Equal(accepted, texture != null);
        }

        [Fact]
        public void InterlacedPngAndJpegDecodeWithoutAWindow()
        {
            var pixels = new Color32[5 * 3];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)(i * 17), (byte)(255 - i * 9), 40, (byte)(100 + i));
            var interlaced = ImageDecoder.Decode(HostilePictures.Interlaced(pixels, 5, 3), "adam7");
            Assert.NotNull(interlaced);
            Assert.Equal(pixels, interlaced.Pixels);

            var jpeg = ImageDecoder.Decode(HostilePictures.Jpeg(16, 8, new Color32(200, 40, 40, 255)), "photo");
            Assert.Equal((16, 8), (jpeg.Width, jpeg.Height));
            var c = jpeg.GetPixel(8, 4);
            Assert.InRange(c.R, 185, 215);
            Assert.InRange(c.G, 25, 55);
            Assert.Equal(255, c.A);
        }
    }
}
