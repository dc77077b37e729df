/*
 * Checks the registered pictures through Resources.Load, the way widgets get them: that they are
 * painted, named, distinct from one another and uncut by their frame. The constructor registers
 * the art before each test, because the paths resolve only through that registration. Two of the
 * tests also pass their textures to ContactSheet, which leaves PNG files for a person to view. The
 * die face test calls DiceArt directly instead of loading by path.
 */
using Kavlo.Runtime;
using Kavlo.Tests.Framework;
using Kavlo.UI.Art;
using Kavlo.UI.Art.Pictures;

namespace Kavlo.Tests.Art
{
    /// <summary>The drawn pictures as the widgets load them; also writes contact sheets to look at.</summary>
    public sealed class ArtSheetTests : HostedTest
    {
        public ArtSheetTests() { ArtRegistry.Register(); }

        [Fact]
        public void Painting_ahead_paints_every_picture_once_and_loads_get_those()
        {
            ArtRegistry.PaintAhead();
            ArtRegistry.PaintAhead(); // once per process
            // Painting goes on in the background, so the test polls. If the deadline passes, the
            // loop just ends and the equality check below reports how many were painted.
            var until = DateTime.UtcNow.AddMinutes(2);
            while (ArtRegistry.PaintedCount < ArtRegistry.PictureCount && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.Equal(ArtRegistry.PictureCount, ArtRegistry.PaintedCount);
            // At least, not equal: pictures registered by screens count towards PictureCount
            // without having to appear in PicturePaths.
            Assert.True(ArtRegistry.PictureCount >= ArtRegistry.PicturePaths().Count());
            // The screens' own pictures registered to be painted ahead are among them.
            foreach (var name in Quillbrook.LiveOps.Art.PostcardArt.Names)
                Assert.True(ArtRegistry.IsPainted(Quillbrook.LiveOps.Art.PostcardArt.Folder + name), name);
            foreach (var path in ArtRegistry.PicturePaths())
            {
                var sprite = Resources.Load<Sprite>(path);
                Assert.True(sprite != null, path);
                // A second load must return the same object, which shows the picture is kept and
                // not painted again.
                Assert.Same(sprite, Resources.Load<Sprite>(path));
            }
        }

        [Fact]
        public void Every_picture_loads_as_a_named_sprite_with_its_own_content()
        {
            var byFolder = new Dictionary<string, List<Texture2D>>();
            foreach (var path in ArtRegistry.PicturePaths())
            {
                var sprite = Resources.Load<Sprite>(path);
                Assert.True(sprite != null, path);
                Assert.Same(sprite, Resources.Load<Sprite>(path));
                // The sprite's name is the path after its first slash: "VeskCoins/chest" must load
                // as "chest".
                Assert.Equal(path.Substring(path.IndexOf('/') + 1), sprite.Name);
                var px = sprite.Texture.Pixels;
                // Share of nearly solid pixels (alpha above 200 of 255); over 30 percent of the
                // picture must be solid, which catches one that came out blank or faint.
                double opaque = px.Count(p => p.A > 200) / (double)px.Length;
                Assert.True(opaque > 0.3, path + " is mostly empty");
                Assert.True(px[0].A < 40, path + " has a square corner"); // round or rounded, never a hard box
                var folder = path.Substring(0, path.IndexOf('/'));
                if (!byFolder.TryGetValue(folder, out var list)) byFolder[folder] = list = new List<Texture2D>();
                // Pixels are compared exactly and only within the same folder, so one wrong
                // drawing reused under two names fails here, while equal pictures in different
                // folders are allowed.
                Assert.False(list.Any(t => t.Pixels.AsSpan().SequenceEqual(px)), path + " looks like another picture");
                list.Add(sprite.Texture);
            }
            foreach (var (folder, list) in byFolder) ContactSheet.Write(folder, list, 96, folder == "VeskCountries" ? 10 : 8);
        }

        [Fact]
        public void Every_picture_ends_inside_its_frame_with_its_shadow()
        {
            // Bilinear sampling and the cell show what reaches the texture's edge cut flat, and the far edge bleeds in.
            var cut = ArtRegistry.PicturePaths().Select(p => (p, edge: Kavlo.Tests.Audit.ScreenAudit.FrameCut(Resources.Load<Sprite>(p))))
                .Where(x => x.edge != null).Select(x => x.p + " at the " + x.edge).ToList();
            Assert.True(cut.Count == 0, "cut by their own frame:\n" + string.Join("\n", cut));
        }

        [Theory]
        [InlineData("VeskCountries/", "us gb de fr es it ru ua pl nl se no dk fi pt br ca au jp cn kr in tr mx ar cz at ch be ie gr")]
        [InlineData("VeskAwards/", "ExclusiveReward TopTenWeekly TopTenMonthly FirstWeekly FirstMonthly SecondMonthly SecondWeekly ThirdMonthly ThirdWeekly FirstHourly SecondHourly ThirdHourly TopTenHourly FirstRush SecondRush ThirdRush FourLeafClover NightOfMuseum1 NightOfMuseum2 NightOfMuseum3 NightOfMuseum4 NightOfMuseumReward")]
        [InlineData("VeskAvatars/", "vesk_avatar_1 vesk_avatar_6 vesk_avatar_12 vesk_avatar_star")]
        [InlineData("VeskEmoji/", "smile laugh wink cool sad angry surprised love thinking party thumbs_up dice")]
        [InlineData("VeskCoins/", "coin coin_stack coin_bag chest gift_box")]
        public void The_pictures_the_game_asks_for_exist(string folder, string names)
        {
            // The names are spelled out here instead of being read from the registry, so a picture
            // dropped or renamed there fails the test.
            foreach (var n in names.Split(' ')) Assert.True(Resources.Exists(folder + n), folder + n);
            // An unknown name must give null, not some substitute picture.
            Assert.Null(Resources.Load<Sprite>(folder + "zz"));
        }

        [Fact]
        public void Die_faces_tell_the_value_by_pips_even_without_colour()
        {
            var faces = Enumerable.Range(1, 6).Select(v => DiceArt.Face(v, Color.Hex("#D92B3A"), Color.Hex("#FFFFFF"), Color.Hex("#8E1622"), 64)).ToList();
            // Brightness as the eye weighs it, green most, scaled by alpha so that transparent
            // pixels count as black. Opaque white gives 255.
            static float Luma(Color32 c) => (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * c.A / 255f;
            var grey = faces.Select(f => f.Pixels.Select(Luma).ToArray()).ToList();
            for (int a = 0; a < 6; a++)
            {
                Assert.Equal(a + 1, DiceArt.Pips(a + 1).Count);
                // Starting at a + 1 compares each pair of faces once, 15 pairs for six faces.
                for (int b = a + 1; b < 6; b++)
                {
                    // Mean brightness difference per pixel, on a scale of 0 to 255, so the limit
                    // of 2 does not depend on the picture's size.
                    double diff = grey[a].Zip(grey[b], (x, y) => Math.Abs(x - y)).Sum() / grey[a].Length;
                    Assert.True(diff > 2, $"faces {a + 1} and {b + 1} look alike in grey");
                }
            }
            // The one pip stands out from the face in brightness.
            Assert.True(Luma(faces[0].GetPixel(32, 29)) - Luma(faces[0].GetPixel(14, 50)) > 60);
            // Zero is not a die value and must give an empty list, not an exception.
            Assert.Empty(DiceArt.Pips(0));
            ContactSheet.Write("dice", faces, 64, 6);
        }
    }
}
