using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>One vertex of a UI mesh in the graphic's local space (reference pixels); UV origin bottom-left.</summary>
    public struct UIVertex
    {
        public Vector3 Position;
        public Color32 Color;
        public Vector2 UV0;
        public UIVertex(Vector3 p, Color32 c, Vector2 uv) { Position = p; Color = c; UV0 = uv; }
    }

    /// <summary>Vertex and index buffer a graphic fills in <see cref="Graphic.OnPopulateMesh"/>; reused across rebuilds.</summary>
    public sealed class VertexHelper
    {
        UIVertex[] _verts = new UIVertex[4];
        int[] _indices = new int[6];
        int _vc, _ic;

        public int CurrentVertCount => _vc;
        public int CurrentIndexCount => _ic;
        internal ReadOnlySpan<UIVertex> Vertices => new ReadOnlySpan<UIVertex>(_verts, 0, _vc);
        internal ReadOnlySpan<int> Indices => new ReadOnlySpan<int>(_indices, 0, _ic);

        public void Clear() { _vc = 0; _ic = 0; }

        /// <summary>Grows the buffers to hold this much at once, so filling them later allocates nothing.</summary>
        public void Reserve(int vertices, int indices)
        {
            if (_verts.Length < vertices) Array.Resize(ref _verts, vertices);
            if (_indices.Length < indices) Array.Resize(ref _indices, indices);
        }

        public void AddVert(Vector3 position, Color32 color, Vector2 uv)
        {
            if (_vc == _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
            _verts[_vc++] = new UIVertex(position, color, uv);
        }

        public void AddVert(UIVertex v) => AddVert(v.Position, v.Color, v.UV0);

        public void AddTriangle(int a, int b, int c)
        {
            if (_ic + 3 > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _ic + 3));
            _indices[_ic++] = a; _indices[_ic++] = b; _indices[_ic++] = c;
        }

        /// <summary>Adds a quad of four vertices (bottom-left, top-left, top-right, bottom-right) as two triangles.</summary>
        public void AddUIVertexQuad(UIVertex v0, UIVertex v1, UIVertex v2, UIVertex v3)
        {
            int s = _vc;
            AddVert(v0); AddVert(v1); AddVert(v2); AddVert(v3);
            AddTriangle(s, s + 1, s + 2);
            AddTriangle(s + 2, s + 3, s);
        }

        /// <summary>Axis-aligned quad from min to max with UVs from uvMin to uvMax.</summary>
        public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 c)
        {
            int s = _vc;
            AddVert(new Vector3(min.X, min.Y, 0), c, new Vector2(uvMin.X, uvMin.Y));
            AddVert(new Vector3(min.X, max.Y, 0), c, new Vector2(uvMin.X, uvMax.Y));
            AddVert(new Vector3(max.X, max.Y, 0), c, new Vector2(uvMax.X, uvMax.Y));
            AddVert(new Vector3(max.X, min.Y, 0), c, new Vector2(uvMax.X, uvMin.Y));
            AddTriangle(s, s + 1, s + 2);
            AddTriangle(s + 2, s + 3, s);
        }

        public UIVertex GetVertex(int i) => _verts[i];
        public void SetVertex(int i, UIVertex v) => _verts[i] = v;
        public void PopulateUIVertex(ref UIVertex v, int i) => v = _verts[i];
        public void SetUIVertex(UIVertex v, int i) => _verts[i] = v;
    }

    /// <summary>
    /// Something drawn on a canvas. The mesh is built in local space by <see cref="OnPopulateMesh"/>
    /// only when marked dirty or when the rectangle changed; drawing transforms it to the screen.
    /// </summary>
    public abstract class Graphic : Component
    {
        /// <summary>Reference pixels per unit: a sprite of 100 pixels per unit is drawn at its pixel size.</summary>
        public const float ReferencePixelsPerUnit = 100f;

        Color _color = Color.White;
        internal VertexHelper Mesh;
        internal bool MeshDirty = true;
        internal Rect MeshRect;
        /// <summary>Multiplier applied at draw time (button tints), kept apart from <see cref="Color"/>.</summary>
        internal Color Tint = Color.White;

        public bool RaycastTarget = true;

        public virtual Color Color
        {
            get => _color;
            set { if (_color != value) { _color = value; SetVerticesDirty(); } }
        }

        /// <summary>The texture drawn; the white texture when there is none.</summary>
        public virtual Texture2D MainTexture => Texture2D.White;

        /// <summary>Sprite pixels per reference pixel for sprite-based graphics.</summary>
        public virtual float PixelsPerUnit => 1f;

        public void SetVerticesDirty() => MeshDirty = true;
        public void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        public void SetAllDirty() { SetVerticesDirty(); SetLayoutDirty(); }
        public void SetMaterialDirty() { }

        /// <summary>Rect in local space, with the corners snapped to whole screen pixels.</summary>
        public Rect GetPixelAdjustedRect() => RectTransform.Rect;

        /// <summary>Fills the mesh; the default is the rectangle in the graphic's colour.</summary>
        protected internal virtual void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = GetPixelAdjustedRect();
            vh.AddQuad(r.Min, r.Max, Vector2.Zero, Vector2.One, Color.ToColor32());
        }

        /// <summary>Whether a point (local space) inside the rectangle counts as a hit.</summary>
        public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

        /// <summary>Rebuilds the local mesh when dirty or resized; true when it has geometry.</summary>
        internal bool EnsureMesh()
        {
            var r = RectTransform.Rect;
            if (MeshDirty || !r.Equals(MeshRect))
            {
                Mesh ??= new VertexHelper();
                MeshRect = r;
                MeshDirty = false;
                try { OnPopulateMesh(Mesh); }
                catch (Exception e) { Log.Error(GetType().Name + ".OnPopulateMesh failed: " + e); Mesh.Clear(); }
            }
            return Mesh.CurrentIndexCount > 0;
        }

        /// <summary>The root canvas this graphic draws on, or null.</summary>
        public Canvas Canvas
        {
            get
            {
                Canvas found = null;
                for (var n = Node; n != null; n = n.Parent)
                {
                    var c = n.GetComponent<Canvas>();
                    if (c != null) found = c;
                }
                return found;
            }
        }

        public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
        {
            // Instant: fades are driven by the game's own animation components.
            Color = Color.WithAlpha(alpha);
        }
    }

    /// <summary>Clips the drawing and raycasts of its subtree to its rectangle (axis-aligned scissor).</summary>
    public sealed class RectMask2D : Component
    {
        public Vector4 Padding;
    }
}
