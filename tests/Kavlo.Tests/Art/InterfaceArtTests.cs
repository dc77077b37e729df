/*
 * Loads each interface shape by name and checks that its slicing border fits and that tintable
 * shapes are white inside, then writes them to a contact sheet.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Kavlo.UI.Art;
using Kavlo.UI.Art.Pictures;

namespace Kavlo.Tests.Art
{
    public sealed class InterfaceArtTests : HostedTest
    {
        public InterfaceArtTests() { ArtRegistry.Register(); }

        [Fact]
        public void InterfaceShapesAreWhiteTintableAndSliceWithinTheirSize()
        {
            var sprites = InterfaceArt.Names().Select(n => Resources.Load<Sprite>(InterfaceArt.Folder + n)).ToList();
            foreach (var s in sprites)
            {
                Assert.NotNull(s);
                var b = s.Border;
                // X and Z are taken across, Y and W down; the strict comparison leaves at least
                // one pixel between opposite borders to stretch.
                Assert.True(b.X + b.Z < s.Texture.Width && b.Y + b.W < s.Texture.Height, s.Name + " border wider than the picture");
                if (s.Name.StartsWith("bg-") || s.Name.StartsWith("preview-")) continue;
                var centre = s.Texture.GetPixel(s.Texture.Width / 2, s.Texture.Height / 4);
                // Tinting multiplies colours, so only a white, solid shape takes on the exact
                // tint.
                Assert.True(centre.R > 200 && centre.G > 200 && centre.B > 200 && centre.A > 240, s.Name + " is not white inside");
            }
            ContactSheet.Write("interface", sprites.Select(s => s.Texture).ToList(), 128, 6);
        }
    }
}
