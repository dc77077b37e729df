using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using Quillbrook.LiveOps.Art;

namespace Kavlo.Tests.Art
{
    /// <summary>A picture painted by a screen's thread (its rows spread over the cores) and by a worker (one thread) is the same.</summary>
    public sealed class ArtCanvasTests
    {
        static Texture2D PaintOn(bool foreground, Func<Texture2D> paint)
        {
            Texture2D made = null;
            Exception failed = null;
            var t = new Thread(() => { try { made = paint(); } catch (Exception e) { failed = e; } }) { IsBackground = !foreground };
            t.Start();
            Assert.True(t.Join(TimeSpan.FromMinutes(2)), "painting did not end");
            Assert.Null(failed);
            return made;
        }

        public static IEnumerable<object[]> Pictures()
        {
            // Large fills over many rows, soft shadows, clipped gradients; and a picture narrower than the bands.
            foreach (var name in PostcardArt.Names) yield return new object[] { name };
            yield return new object[] { "thin" };
        }

        [Theory]
        [MemberData(nameof(Pictures))]
        public void A_screen_thread_paints_the_same_pixels_as_a_worker(string name)
        {
            Func<Texture2D> paint = name == "thin"
                ? () => ArtKit.Draw(3, 400, 3, 400, "thin", c => { c.Shadow(Shapes.Rect(0, 0, 3, 400), new Color(0, 0, 0, 0.5f), 2); c.Fill(Shapes.Circle(1.5f, 200, 150), "#FF8800"); })
                : () => PostcardArt.Draw(name);
            var screen = PaintOn(foreground: true, paint);
            var worker = PaintOn(foreground: false, paint);
            Assert.Equal((worker.Width, worker.Height), (screen.Width, screen.Height));
            Assert.True(worker.Pixels.AsSpan().SequenceEqual(screen.Pixels), name + ": the pictures differ");
            Assert.Contains(screen.Pixels, p => p.A > 200);
        }
    }
}
