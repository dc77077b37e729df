/*
 * Feeds ImageDecoder real and damaged PNG and JPEG data and checks the result together with its
 * cost. The refusal tests read the current thread's allocation counter before and after decoding,
 * so work on other threads does not disturb the figure. HostilePictures builds the unusual inputs,
 * while Png.Encode supplies well-formed ones that a test may then alter.
 */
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
            // The size is read from the header alone, so it succeeds even for a picture that
            // Decode then refuses.
            Assert.True(ImageDecoder.TryReadSize(bomb, out int w, out int h));
            Assert.Equal((16000, 16000), (w, h));

            // Created before the first reading, so its own memory is not counted.
            using var log = new LogRecorder();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var texture = ImageDecoder.Decode(bomb, "bomb");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Null(texture);
            // Four bytes for each of 16000 * 16000 pixels would be about 1 GB, so staying under 1
            // MB shows that no pixel buffer was made.
            Assert.True(allocated < 1024 * 1024, allocated + " bytes allocated");
            Assert.True(log.Contains(LogLevel.Warning, "16000x16000 is larger than 2048x2048"));
        }

        /// <summary>
        /// At 64 by 64 the picture passes the size cap, and its pixels need just 16 KB. The decoder
        /// must therefore stop while unpacking: 24 MB of output has to be refused with less than 4
        /// MB allocated.
        /// </summary>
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

        /// <summary>
        /// The cap is inclusive and applies to each side, not to the area: 2049 by 16 has few
        /// pixels and is still refused.
        /// </summary>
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
            // JPEG is lossy, so colours may be 15 off; it stores no alpha, which must come out as
            // 255.
            Assert.InRange(c.R, 185, 215);
            Assert.InRange(c.G, 25, 55);
            Assert.Equal(255, c.A);
        }

        // Found by the fuzzer: a JPEG segment whose length runs past the end of the file had the
        // decoder seek beyond it and scan for the next marker for ever.
        [Fact]
        public async Task AJpegSegmentRunningPastTheEndOfTheFileEnds()
        {
            var jpeg = HostilePictures.Jpeg(8, 8, new Color32(1, 2, 3, 255));
            Assert.Equal(0xE0, jpeg[3]);
            // Bytes 4 and 5 are the segment's length, high byte first: 0x29B6 is 10678, more than
            // this small file holds.
            jpeg[4] = 0x29; jpeg[5] = 0xB6;
            // Runs on a worker because a decoder that never returns could not be stopped here; the
            // 30 second delay then fails the test.
            var work = Task.Run(() => (ImageDecoder.TryReadSize(jpeg, out _, out _), ImageDecoder.TryDecode(jpeg, "cut", 256, 256, out _, out _)));
            Assert.True(await Task.WhenAny(work, Task.Delay(TimeSpan.FromSeconds(30))) == work, "the decoder did not come back");
            Assert.Equal((false, false), await work);
        }

        // Found by the fuzzer: the decoder sizes its buffer by a chunk's stated length.
        [Fact]
        public void APngChunkClaimingAGigabyteIsRefusedWithoutAllocatingIt()
        {
            var png = Png.Encode(new Texture2D(3, 3));
            // The signature takes 8 bytes and the header chunk 25 (length 4, type 4, data 13,
            // checksum 4), so the next chunk starts at 33 with its length, and its type begins at
            // 37.
            int idat = 8 + 25;
            Assert.Equal((byte)'I', png[idat + 4]);
            // The top two length bytes make the claim at least 0x3FFF0000, or 1,073,676,288 bytes.
            png[idat] = 0x3F; png[idat + 1] = 0xFF;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.False(ImageDecoder.TryDecode(png, "claim", 2048, 2048, out _, out var error));
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
            Assert.Contains("runs past the end", error);
        }
    }
}
