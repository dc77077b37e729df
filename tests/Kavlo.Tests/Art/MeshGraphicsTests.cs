/*
 * Checks the vertices, indices and textures that SunshineView, ImageEditable and LineView produce
 * for known sizes. Make puts a graphic on the fixture's root, and Mesh has it build its mesh and
 * copies out positions and indices for comparison with hand-worked coordinates. Positions are
 * relative to the middle of the box, so a 100 by 60 box spans -50 to 50 and -30 to 30.
 */
using System.Numerics;
using Kavlo.Runtime;
using Kavlo.Runtime.UI;
using Kavlo.Testing;
using Vesk.UI.View;
using Vesk.UIKit.View;

namespace Kavlo.Tests.Art
{
    public sealed class MeshGraphicsTests : IDisposable
    {
        readonly UIFixture _ui = new UIFixture(new TestHost());
        readonly Sprite _sprite = new Sprite(new Texture2D(30, 30)) { Border = new Vector4(10, 10, 10, 10) };

        public void Dispose() => _ui.Dispose();

        T Make<T>(Vector2 size) where T : Graphic, new() => UIFixture.Box(_ui.Root, typeof(T).Name, Vector2.Zero, size).AddComponent<T>();

        static (Vector3[] verts, int[] tris) Mesh(Graphic g)
        {
            g.EnsureMesh();
            // New arrays, so an earlier result can still be compared after the graphic rebuilds
            // its mesh.
            return (g.Mesh.Vertices.ToArray().Select(v => v.Position).ToArray(), g.Mesh.Indices.ToArray());
        }

        static Vector3 V(float x, float y) => new Vector3(x, y, 0);

        /// <summary>
        /// The expected corners fit an outer radius of 100, an inner one of 100 / 4 = 25 and a
        /// half-width of 10 degrees: 25 * (sin, cos) = (4.3, 24.6) and 100 * (sin, cos) = (17.4,
        /// 98.5), cut to whole numbers. The first ray points up and the last one right.
        /// </summary>
        [Fact]
        public void Sunshine_rays_sit_between_the_two_radii()
        {
            var sun = Make<SunshineView>(new Vector2(200, 200));
            sun.shineSprite = _sprite;
            sun.shineCount = 4; sun.shineWidth = 10; sun.innerRadius = 4;
            var (v, t) = Mesh(sun);
            Assert.Equal(16, v.Length);
            Assert.Equal(new[] { V(4, 24), V(17, 98), V(-17, 98), V(-4, 24) }, v[..4]);
            Assert.Equal(new[] { V(24, -4), V(98, -17), V(98, 17), V(24, 4) }, v[12..]);
            Assert.Equal(new[] { 1, 0, 2, 0, 3, 2 }, t[..6]);

            // Values below 1 are raised to 1, which keeps the inner radius from passing the outer
            // one.
            sun.innerRadius = 0.5f;
            Assert.Equal(1, sun.innerRadius);
            sun.shineCount = 0;
            Assert.Empty(Mesh(sun).verts);
        }

        [Fact]
        public void Moving_one_corner_moves_only_that_vertex()
        {
            var img = Make<ImageEditable>(new Vector2(100, 60));
            img.imageSprite = _sprite;
            var plain = Mesh(img).verts;
            Assert.Equal(new[] { V(-50, -30), V(-50, 30), V(50, 30), V(50, -30) }, plain);
            // An offset added to the corner's own place: (50, 30) + (10, 0) = (60, 30).
            img.rightTop = new Vector3(10, 0, 0);
            var moved = Mesh(img).verts;
            Assert.Equal(V(60, 30), moved[2]);
            Assert.Equal(new[] { plain[0], plain[1], plain[3] }, new[] { moved[0], moved[1], moved[3] });
        }

        [Fact]
        public void A_sliced_image_has_eight_pieces_and_no_centre()
        {
            var img = Make<ImageEditable>(new Vector2(100, 60));
            img.imageSprite = _sprite;
            img.ImageType = ImageType.Sliced;
            var (v, t) = Mesh(img);
            Assert.Equal(32, v.Length);
            Assert.Equal(48, t.Length);
            for (int q = 0; q < 8; q++)
            {
                var quad = v.Skip(q * 4).Take(4).ToArray();
                // A quad that straddles the origin on both axes would be the centre piece.
                bool coversCentre = quad.Min(p => p.X) < 0 && quad.Max(p => p.X) > 0 && quad.Min(p => p.Y) < 0 && quad.Max(p => p.Y) > 0;
                Assert.False(coversCentre);
            }
        }

        [Fact]
        public void A_line_runs_from_edge_to_edge_through_its_children()
        {
            var line = Make<LineView>(new Vector2(100, 40));
            line.ImageSprite = _sprite;
            line.LineWidth = 6;
            var (v, _) = Mesh(line);
            Assert.Equal(new[] { V(-50, 14), V(-50, 20), V(50, 20), V(50, 14) }, v);

            new Node("p", line.Node).Transform.LocalPosition = V(0, -10);
            line.SetVerticesDirty();
            var (v2, t2) = Mesh(line);
            Assert.Equal(8, v2.Length);
            // Vertices 2 and 3 end the first segment at the child: y is -10 plus and minus half
            // the width of 6.
            Assert.Equal(new[] { V(0, -13), V(0, -7) }, new[] { v2[3], v2[2] });
            Assert.Equal(12, t2.Length);
        }

        [Fact]
        public void Without_a_sprite_each_draws_its_plain_rectangle()
        {
            foreach (var g in new Graphic[] { Make<SunshineView>(new Vector2(20, 20)), Make<ImageEditable>(new Vector2(20, 20)), Make<LineView>(new Vector2(20, 20)) })
            {
                Assert.Equal(4, Mesh(g).verts.Length);
                Assert.Same(Texture2D.White, g.MainTexture);
            }
        }
    }
}
