using System.Numerics;
using Kavlo.Core.Environment.Styles;
using Kavlo.Runtime;
using Kavlo.UI.Art.Drawing;
using static Kavlo.UI.Art.Drawing.Shapes;

namespace Kavlo.UI.View.Kavlo
{
    /// <summary>
    /// The 3D die: a cube with chamfered edges whose six faces show the pips of a dice material,
    /// and the rotations that turn each face towards the camera.
    /// </summary>
    public static class DiceModel
    {
        const float Half = 0.5f;
        const float Chamfer = 0.085f;
        const int Cell = 128;

        /// <summary>Local rotation (Euler degrees) that shows each face (index 1 to 6; 0 shows face 1).</summary>
        public static readonly Vector3[] Sides =
        {
            new Vector3(0, 0, 0),
            new Vector3(0, 0, 0),
            new Vector3(90, 0, 0),
            new Vector3(0, 270, 0),
            new Vector3(0, 90, 0),
            new Vector3(270, 0, 0),
            new Vector3(0, 180, 0),
        };

        static readonly Lazy<Mesh3D> SharedMesh = new Lazy<Mesh3D>(BuildMesh);
        static readonly Dictionary<string, Material> Materials = new Dictionary<string, Material>(StringComparer.Ordinal);

        /// <summary>The one die mesh (shared by every die).</summary>
        public static Mesh3D Mesh => SharedMesh.Value;

        /// <summary>The material of a dice style: its face atlas and gloss; made once per style.</summary>
        public static Material MaterialOf(DicesStyle style)
        {
            var m = style?.DicesMaterial;
            var key = style?.Name ?? "";
            if (Materials.TryGetValue(key, out var made) && made.Texture.Alive()) return made;
            made = new Material
            {
                Name = key,
                Texture = AtlasOf(key, m),
                Gloss = m?.Glossiness ?? 0.4f,
            };
            Materials[key] = made;
            return made;
        }

        /// <summary>
        /// Paints the face atlases of these dice styles (a worker calls it before the first game, whose
        /// opponent may throw any style); the game screen then takes them instead of painting its own.
        /// </summary>
        public static Texture2D[] PaintAhead(IEnumerable<(string style, DiceMaterial material)> styles) =>
            styles.Select(s => AtlasOf(s.style ?? "", s.material)).ToArray();

        // One atlas per style and colours, painted by whoever asks first; a texture that is gone is painted again.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, Color, Color), Lazy<Texture2D>> Atlases = new();

        static Texture2D AtlasOf(string key, DiceMaterial m)
        {
            var look = (key, m?.BodyColor ?? Color.White, m?.PipColor ?? Color.Black);
            while (true)
            {
                var slot = Atlases.GetOrAdd(look, k => new Lazy<Texture2D>(() => Atlas(m, "dice-atlas-" + key), LazyThreadSafetyMode.ExecutionAndPublication));
                Texture2D tex;
                try { tex = slot.Value; }
                catch { Atlases.TryRemove(new KeyValuePair<(string, Color, Color), Lazy<Texture2D>>(look, slot)); throw; }
                if (tex.Alive()) return tex;
                Atlases.TryRemove(new KeyValuePair<(string, Color, Color), Lazy<Texture2D>>(look, slot));
            }
        }

        /// <summary>The outward direction of a face in the die's own space.</summary>
        public static Vector3 FaceNormal(int face)
        {
            var q = global::Kavlo.Runtime.EulerMath.FromEuler(Sides[Math.Clamp(face, 1, 6)]);
            return Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(q));
        }

        static Mesh3D BuildMesh()
        {
            var verts = new List<Vertex3D>();
            var idx = new List<int>();
            var white = new Color32(255, 255, 255, 255);
            // The plain cell of the atlas (no pips), for the chamfers.
            var plain = CellUv(6, new Vector2(0.5f, 0.5f));
            var edgeTint = new Color32(226, 226, 226, 255);

            void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n, Vector2 ua, Vector2 ub, Vector2 uc, Color32 col)
            {
                // Counter-clockwise seen from outside.
                if (Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0) (b, c, ub, uc) = (c, b, uc, ub);
                int s = verts.Count;
                verts.Add(new Vertex3D(a, n, ua, col));
                verts.Add(new Vertex3D(b, n, ub, col));
                verts.Add(new Vertex3D(c, n, uc, col));
                idx.Add(s); idx.Add(s + 1); idx.Add(s + 2);
            }

            float inner = Half - Chamfer;
            for (int face = 1; face <= 6; face++)
            {
                var q = Quaternion.Inverse(global::Kavlo.Runtime.EulerMath.FromEuler(Sides[face]));
                var n = Vector3.Transform(Vector3.UnitZ, q);
                var right = Vector3.Transform(Vector3.UnitX, q);
                var up = Vector3.Transform(Vector3.UnitY, q);
                Vector3 P(float x, float y) => n * Half + right * x + up * y;
                var p00 = P(-inner, -inner); var p10 = P(inner, -inner); var p11 = P(inner, inner); var p01 = P(-inner, inner);
                float e = inner / Half * 0.5f;
                var u00 = CellUv(face - 1, new Vector2(0.5f - e, 0.5f - e)); var u10 = CellUv(face - 1, new Vector2(0.5f + e, 0.5f - e));
                var u11 = CellUv(face - 1, new Vector2(0.5f + e, 0.5f + e)); var u01 = CellUv(face - 1, new Vector2(0.5f - e, 0.5f + e));
                Tri(p00, p10, p11, n, u00, u10, u11, white);
                Tri(p00, p11, p01, n, u00, u11, u01, white);
            }

            // Edges: between two adjacent faces, a bevelled strip.
            var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
            for (int a = 0; a < 3; a++)
                for (int b = a + 1; b < 3; b++)
                {
                    int along = 3 - a - b;
                    foreach (var sa in new[] { -1f, 1f })
                        foreach (var sb in new[] { -1f, 1f })
                        {
                            var na = axes[a] * sa; var nb = axes[b] * sb; var l = axes[along];
                            var n = Vector3.Normalize(na + nb);
                            var a0 = na * Half + nb * inner - l * inner; var a1 = na * Half + nb * inner + l * inner;
                            var b0 = nb * Half + na * inner - l * inner; var b1 = nb * Half + na * inner + l * inner;
                            Tri(a0, a1, b1, n, plain, plain, plain, edgeTint);
                            Tri(a0, b1, b0, n, plain, plain, plain, edgeTint);
                        }
                }

            // Corners: a triangle joining three faces.
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                    foreach (var sz in new[] { -1f, 1f })
                    {
                        var x = Vector3.UnitX * sx; var y = Vector3.UnitY * sy; var z = Vector3.UnitZ * sz;
                        var n = Vector3.Normalize(x + y + z);
                        Tri(x * Half + y * inner + z * inner, y * Half + x * inner + z * inner, z * Half + x * inner + y * inner, n, plain, plain, plain, edgeTint);
                    }

            return new Mesh3D("die") { Vertices = verts.ToArray(), Indices = idx.ToArray() };
        }

        // Atlas of 4 x 2 cells: faces 1 to 6, then a plain cell. UV origin bottom-left.
        static Vector2 CellUv(int cell, Vector2 inCell)
        {
            int cx = cell % 4, cy = cell / 4;
            return new Vector2((cx + inCell.X) / 4f, 1f - (cy + 1f - inCell.Y) / 2f);
        }

        static Texture2D Atlas(DiceMaterial m, string name)
        {
            var body = m?.BodyColor ?? Color.White;
            var pip = m?.PipColor ?? Color.Black;
            return ArtKit.Draw(Cell * 4, Cell * 2, 400, 200, name, c =>
            {
                for (int cell = 0; cell < 7; cell++)
                {
                    float x0 = cell % 4 * 100, y0 = cell / 4 * 100;
                    c.Fill(Rect(x0, y0, x0 + 100, y0 + 100), Paints.Radial(x0 + 38, y0 + 34, 90, ArtKit.Lighten(body, 0.12f), ArtKit.Darken(body, 0.06f)));
                    if (cell >= 6) continue;
                    foreach (var (col, row) in global::Kavlo.UI.Art.DiceArt.Pips(cell + 1))
                    {
                        float px = x0 + 24 + col * 26, py = y0 + 24 + row * 26, r = cell == 0 ? 11.5f : 9.5f;
                        c.Fill(Circle(px, py + 1.3f, r), ArtKit.Lighten(body, 0.45f));
                        c.Fill(Circle(px, py, r), Paints.Linear(0, py - r, 0, py + r, ArtKit.Darken(pip, 0.3f), ArtKit.Lighten(pip, 0.1f)));
                    }
                }
            });
        }
    }
}
