using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>One vertex of a 3D mesh in object space; UV origin bottom-left.</summary>
    public struct Vertex3D
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 UV;
        public Color32 Color;
        public Vertex3D(Vector3 p, Vector3 n, Vector2 uv, Color32 c) { Position = p; Normal = n; UV = uv; Color = c; }
    }

    /// <summary>A triangle mesh with normals; triangles wind counter-clockwise seen from outside.</summary>
    public sealed class Mesh3D : EngineObject
    {
        public Vertex3D[] Vertices = Array.Empty<Vertex3D>();
        public int[] Indices = Array.Empty<int>();

        public Mesh3D(string name = "mesh") { Name = name; }
        internal override void DestroyNow() => IsDestroyed = true;
    }

    /// <summary>What a mesh is painted with: a texture, a colour and how glossy it is.</summary>
    public sealed class Material
    {
        public string Name = "";
        public Texture2D Texture;
        public Color Color = Color.White;
        /// <summary>0 matte to 1 very shiny.</summary>
        public float Gloss = 0.4f;
    }

    /// <summary>
    /// One mesh draw in its own little perspective view: a camera at the origin looking down −Z,
    /// projected into a screen rectangle. <see cref="Model"/> takes the mesh into that view space.
    /// </summary>
    public struct MeshDraw
    {
        public Mesh3D Mesh;
        public Matrix4x4 Model;
        /// <summary>Screen pixels, origin bottom-left, y up.</summary>
        public Rect Viewport;
        /// <summary>Vertical field of view in degrees.</summary>
        public float FieldOfView;
        public float Near, Far;
        public Texture2D Texture;
        public Color Tint;
        public float Gloss;
        /// <summary>Towards the light, in view space.</summary>
        public Vector3 LightDirection;
        public float Ambient;
    }

    /// <summary>Vertex lighting shared by the renderers: a key light, ambient and a highlight.</summary>
    public static class MeshShading
    {
        public static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.85f));

        /// <summary>View-space position and lit colour of every vertex of the draw, into the given buffers.</summary>
        public static void Shade(in MeshDraw d, Span<Vector3> positions, Span<Color32> colours)
        {
            var mesh = d.Mesh.Vertices;
            var m = d.Model;
            var light = d.LightDirection == Vector3.Zero ? DefaultLight : Vector3.Normalize(d.LightDirection);
            var half = Vector3.Normalize(light + Vector3.UnitZ);
            float ambient = d.Ambient <= 0 ? 0.58f : d.Ambient;
            float shininess = 8f + 56f * Math.Clamp(d.Gloss, 0f, 1f);
            float specular = 0.15f + 0.45f * Math.Clamp(d.Gloss, 0f, 1f);
            var tint = d.Tint;
            for (int i = 0; i < mesh.Length; i++)
            {
                ref readonly var v = ref mesh[i];
                var p = Vector3.Transform(v.Position, m);
                var n = Vector3.Normalize(Vector3.TransformNormal(v.Normal, m));
                positions[i] = p;
                float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
                float highlight = diffuse > 0 ? MathF.Pow(MathF.Max(0f, Vector3.Dot(n, half)), shininess) * specular : 0f;
                float k = ambient + (1f - ambient) * diffuse;
                float r = v.Color.R / 255f * tint.R * k + highlight;
                float g = v.Color.G / 255f * tint.G * k + highlight;
                float b = v.Color.B / 255f * tint.B * k + highlight;
                colours[i] = new Color32(Byte(r), Byte(g), Byte(b), Byte(v.Color.A / 255f * tint.A));
            }
        }

        static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

        /// <summary>
        /// The screen pixels the draw may paint: its vertices as projected, a pixel wider for the
        /// viewport's rounding, inside the viewport; the whole viewport when a vertex reaches the
        /// near plane (the clip may then cut a triangle anywhere).
        /// </summary>
        public static Rect ScreenBounds(in MeshDraw d, ReadOnlySpan<Vertex3D> verts)
        {
            var vp = d.Viewport;
            if (verts.Length == 0) return vp;
            var m = d.Model;
            float near = MathF.Max(0.01f, d.Near);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            // The lens once per draw, not per vertex.
            var (f, aspect) = Lens(d);
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i].Position, m);
                if (!(-p.Z > near) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return vp;
                var s = Project(d, f, aspect, p);
                x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
                y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
            }
            x0 = MathF.Max(vp.XMin, x0 - 1); y0 = MathF.Max(vp.YMin, y0 - 1);
            x1 = MathF.Min(vp.XMax, x1 + 1); y1 = MathF.Min(vp.YMax, y1 + 1);
            return x1 > x0 && y1 > y0 ? new Rect(x0, y0, x1 - x0, y1 - y0) : new Rect(vp.X, vp.Y, 0, 0);
        }

        /// <summary>Where a view-space point lands on the screen for this draw (bottom-left, y up).</summary>
        public static Vector2 Project(in MeshDraw d, Vector3 viewPoint)
        {
            var (f, aspect) = Lens(d);
            return Project(d, f, aspect, viewPoint);
        }

        static (float f, float aspect) Lens(in MeshDraw d) =>
            (1f / MathF.Tan(d.FieldOfView * MathF.PI / 360f), d.Viewport.Height <= 0 ? 1f : d.Viewport.Width / d.Viewport.Height);

        static Vector2 Project(in MeshDraw d, float f, float aspect, Vector3 viewPoint)
        {
            float z = -viewPoint.Z;
            if (z <= 1e-5f) z = 1e-5f;
            float nx = viewPoint.X * f / aspect / z, ny = viewPoint.Y * f / z;
            return new Vector2(d.Viewport.X + (nx + 1f) * 0.5f * d.Viewport.Width, d.Viewport.Y + (ny + 1f) * 0.5f * d.Viewport.Height);
        }
    }
}
