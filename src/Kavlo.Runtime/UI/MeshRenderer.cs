using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Draws a 3D mesh on a canvas, in perspective, centred on its rectangle: a mesh one unit
    /// across appears as wide as the rectangle. The node's own rotation turns the mesh (not the
    /// rectangle); its scale grows it. The view extends past the rectangle so a tumbling mesh is
    /// not cut off.
    /// </summary>
    public sealed class MeshRenderer : Component
    {
        public Mesh3D Mesh;
        public Material Material;
        /// <summary>Vertical field of view of the mesh's camera, in degrees.</summary>
        public float FieldOfView = 28f;
        /// <summary>How far the view extends past the rectangle, as a multiple of its size.</summary>
        public float ViewMargin = 1f;
        /// <summary>Extra colour multiplier (fades).</summary>
        public Color Tint = Color.White;

        /// <summary>The draw this renderer makes for the given canvas mapping and inherited alpha; false when there is nothing to draw.</summary>
        public bool BuildDraw(in CanvasMapping map, float alpha, out MeshDraw draw)
        {
            draw = default;
            if (!Mesh.Alive() || Mesh.Indices.Length < 3) return false;
            var rt = RectTransform;
            var r = rt.Rect;
            // Placement from the parent's space, so the node's own rotation only turns the mesh.
            var parent = Node.Parent;
            var local = rt.LocalPosition + new Vector3(r.Center, 0);
            var world = parent != null ? parent.Transform.TransformPoint(local) : local;
            var centre = map.WorldToScreen(new Vector2(world.X, world.Y));
            var scale = rt.LossyScale;
            float size = MathF.Max(r.Width * MathF.Abs(scale.X), r.Height * MathF.Abs(scale.Y)) * map.Scale;
            if (size < 0.5f) return false;
            float viewSize = size * (1f + 2f * ViewMargin);
            // Camera distance at which one unit at the mesh's centre spans `size` pixels.
            float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
            float distance = viewSize / size / (2f * tanHalf);
            var tint = (Material?.Color ?? Color.White) * Tint;
            tint.A *= alpha;
            if (tint.A <= 0f) return false;
            draw = new MeshDraw
            {
                Mesh = Mesh,
                Model = Matrix4x4.CreateFromQuaternion(rt.Rotation) * Matrix4x4.CreateTranslation(0, 0, -distance),
                Viewport = new Rect(centre.X - viewSize / 2, centre.Y - viewSize / 2, viewSize, viewSize),
                FieldOfView = FieldOfView,
                Near = MathF.Max(0.05f, distance - 2f),
                Far = distance + 2f,
                Texture = Material?.Texture,
                Tint = tint,
                Gloss = Material?.Gloss ?? 0.4f,
                LightDirection = MeshShading.DefaultLight,
            };
            return true;
        }
    }
}
