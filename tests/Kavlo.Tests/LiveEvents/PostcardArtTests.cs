/*
 * Loads each registered postcard picture and checks size, shape, darkness and difference from the
 * others by reading its pixels. The accepted textures are collected along the way, both for the
 * comparison and for a contact sheet written at the end.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Art;
using Quillbrook.LiveOps.Art;

namespace Kavlo.Tests.LiveEvents
{
    public class PostcardArtTests
    {
        [Fact]
        public void Every_postcard_is_a_distinct_landscape_card_with_round_corners()
        {
            // Registration comes first because the pictures are then loaded by name through
            // Resources.
            PostcardArt.Register();
            var textures = new List<Texture2D>();
            foreach (var name in PostcardArt.Names)
            {
                var sprite = Resources.Load<Sprite>(PostcardArt.Folder + name);
                Assert.NotNull(sprite);
                Assert.Same(sprite, Resources.Load<Sprite>(PostcardArt.Folder + name));
                Assert.Equal(name, sprite.Name);
                var px = sprite.Texture.Pixels;
                Assert.Equal((PostcardArt.PixelWidth, PostcardArt.PixelHeight), (sprite.Texture.Width, sprite.Texture.Height));
                // The first pixel is a corner, so near-zero alpha there means it is cut away. The
                // next check wants over 90% of pixels almost opaque, which keeps the rounding
                // small.
                Assert.True(px[0].A < 40, name + " has a square corner");
                Assert.True(px.Count(p => p.A > 200) > px.Length * 0.9, name + " is not a full card");
                // A night scene: the middle of the picture is mostly dark.
                var centre = sprite.Texture.Pixels.Where((p, i) => Math.Abs(i % PostcardArt.PixelWidth - PostcardArt.PixelWidth / 2) < 100).ToList();
                Assert.True(centre.Average(p => (p.R + p.G + p.B) / 3.0) < 140, name + " is not a night scene");
                // Compares with the pictures accepted so far, so every pair is covered once.
                Assert.DoesNotContain(textures, t => t.Pixels.AsSpan().SequenceEqual(px));
                textures.Add(sprite.Texture);
            }
            ContactSheet.Write("Postcards", textures, 300, 2);
        }
    }
}
