using Kavlo.Runtime;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Tests.Window
{
    public class ScreenshotCropTests
    {
        // A screen region (origin bottom-left) becomes the image rectangle (origin top-left), scaled to the
        // image's resolution and kept inside it.
        [Theory]
        [InlineData(0, 0, 540, 960, 540, 960, 0, 0, 540, 960)]
        [InlineData(55, 230, 430, 500, 540, 960, 55, 230, 430, 500)]
        [InlineData(100, 0, 200, 100, 540, 960, 100, 860, 200, 100)]
        [InlineData(55, 230, 430, 500, 1080, 1920, 110, 460, 860, 1000)]
        [InlineData(-20, -20, 100, 100, 540, 960, 0, 880, 80, 80)]
        [InlineData(500, 900, 100, 100, 540, 960, 500, 0, 40, 60)]
        public void A_bottom_left_region_crops_the_top_left_image(float x, float y, float w, float h, int imageW, int imageH,
            float ex, float ey, float ew, float eh)
        {
            var r = RaylibRenderer.CropRectangle(new Rect(x, y, w, h), imageW, imageH, 540, 960);
            Assert.Equal((ex, ey, ew, eh), (r.X, r.Y, r.Width, r.Height));
        }
    }
}
