using System.Numerics;

namespace Kavlo.Runtime.UI
{
    /// <summary>
    /// Keeps the root canvases, hooks the UI into the engine's input and layout phases, and draws
    /// the canvases in sort order, batching triangles per texture and clip into reused buffers.
    /// Drivers call <see cref="Draw"/> between their renderer's BeginFrame and EndFrame.
    /// </summary>
    public static class UISystem
    {
        static readonly NullRenderer DefaultMetrics = new NullRenderer(540, 960);

        /// <summary>Clear colour used by <see cref="RenderFrame"/>.</summary>
        public static readonly Color ClearColor = Color.Black;

        /// <summary>Text measurement for layout: the current engine's (its driver's renderer), else deterministic headless metrics.</summary>
        public static ITextMetrics Metrics => Engine.Current?.TextMetrics ?? DefaultMetrics;

        /// <summary>Root canvases in draw order (lowest sort order first).</summary>
        public static IReadOnlyList<Canvas> CanvasList { get { var s = S; s.Sort(); return s.Canvases; } }

        static List<Canvas> Canvases => S.Canvases;

        internal static void Register(Canvas c)
        {
            var e = Engine.Current;
            if (e == null) return; // only an engine draws canvases
            var s = UIState.Of(e);
            if (s.Canvases.Contains(c)) return;
            // Order among equal sort orders is the first activation: re-enabling keeps a canvas's place.
            if (c.Sequence == 0) c.Sequence = ++s.Sequence;
            s.Canvases.Add(c);
            s.SortDirty = true;
            e.MarkLayoutDirty();
        }

        internal static void Unregister(Canvas c)
        {
            var e = Engine.Current;
            if (e != null && UIState.Of(e).Canvases.Remove(c)) e.MarkLayoutDirty();
        }

        /// <summary>A canvas's sort order changed: the next draw sorts again.</summary>
        internal static void MarkSortDirty() => S.SortDirty = true;

        internal static bool Drawable(Canvas c) => c.Alive() && c.IsActiveAndEnabled && c.IsRootCanvas;

        /// <summary>Mapping of the first drawn root canvas that has a scaler (the camera follows it).</summary>
        public static CanvasMapping PrimaryMapping()
        {
            var Canvases = CanvasList;
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (!Drawable(c)) continue;
                var s = c.Node.GetComponent<CanvasScaler>();
                if (s != null && s.Enabled) return s.Compute(Screen.Width, Screen.Height);
            }
            return CanvasMapping.Identity(Screen.Width, Screen.Height);
        }

        /// <summary>Gives root canvases their size for the current screen; marks layout when it changed.</summary>
        internal static void SyncCanvasSizes()
        {
            var Canvases = UISystem.Canvases;
            for (int i = 0; i < Canvases.Count; i++)
            {
                var c = Canvases[i];
                if (Drawable(c)) c.SyncRootSize(c.Mapping);
            }
        }

        /// <summary>The root canvas above a node, or null.</summary>
        public static Canvas RootCanvasOf(Node node)
        {
            Canvas found = null;
            for (var n = node; n != null; n = n.Parent)
            {
                var comps = n.Components;
                for (int i = 0; i < comps.Count; i++) if (comps[i] is Canvas c && !c.IsDestroyed) found = c;
            }
            return found;
        }

        /// <summary>Screen point (bottom-left, y up) of a node's rectangle centre; null when it is not on an active canvas.</summary>
        public static Vector2? ScreenPointOf(Node node)
        {
            if (!node.Alive() || !node.ActiveInHierarchy) return null;
            var canvas = RootCanvasOf(node);
            if (canvas == null || !canvas.IsActiveAndEnabled) return null;
            LayoutRebuilder.EnsureUpToDate();
            var r = node.RectTransform.Rect;
            var w = node.Transform.TransformPoint(new Vector3(r.Center, 0));
            return canvas.Mapping.WorldToScreen(new Vector2(w.X, w.Y));
        }

        /// <summary>Begin, draw the canvases, end: the whole frame for a renderer nobody else drives.</summary>
        public static void RenderFrame(IRenderer r)
        {
            r.BeginFrame(ClearColor);
            // A draw that throws still ends the frame (the window stays usable); the engine logs it.
            try { Draw(r); }
            finally { r.EndFrame(); }
        }

        static UIState S => UIState.Of(Engine.Current);

        public static int LastDrawCalls => S.Batch.LastDrawCalls;
        public static int LastGraphicsDrawn => S.Batch.LastGraphicsDrawn;

        /// <summary>Draws every active root canvas in sort order.</summary>
        public static void Draw(IRenderer r)
        {
            var s = S;
            s.Sort();
            SyncCanvasSizes();
            LayoutRebuilder.EnsureUpToDate();
            s.Batch.Draw(r, s.Canvases);
        }

        internal static Rect Intersect(Rect a, Rect b) => CanvasBatch.Intersect(a, b);
    }

    /// <summary>One engine's draw batch: triangles gathered per texture and clip into buffers reused every frame.</summary>
    internal sealed class CanvasBatch
    {
        Vertex[] _verts = new Vertex[4096];
        int[] _indices = new int[6144];
        int _vc, _ic;
        Texture2D _batchTexture;
        IRenderer _r;
        readonly Rect[] ClipStack = new Rect[32];
        int _clipDepth;
        CanvasMapping _map;

        public int LastDrawCalls { get; private set; }
        public int LastGraphicsDrawn { get; private set; }

        /// <summary>Draws every active root canvas in sort order.</summary>
        public void Draw(IRenderer r, List<Canvas> canvases)
        {
            _r = r; LastDrawCalls = 0; LastGraphicsDrawn = 0;
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!UISystem.Drawable(c)) continue;
                _map = c.Mapping;
                _clipDepth = 0;
                bool boxed = _map.Letterbox.HasValue;
                if (boxed) PushClip(_map.Letterbox.Value);
                DrawNode(c.Node, 1f);
                Flush();
                if (boxed) PopClip();
            }
            _r = null; _batchTexture = null;
        }

        void DrawNode(Node node, float alpha)
        {
            if (!node.ActiveInHierarchy) return;
            var comps = node.Components;
            bool clipped = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (comp is CanvasGroup g && g.Enabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                else if (comp is RectMask2D mask && mask.Enabled && !clipped)
                {
                    Flush();
                    PushClip(ScreenRectOf(node.RectTransform, mask.Padding));
                    clipped = true;
                }
            }
            if (alpha > 0f)
            {
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed) Emit(gr, alpha);
                    else if (comps[i] is MeshRenderer mr && mr.Enabled && !mr.IsDestroyed) EmitMesh(mr, alpha);
                }
                for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), alpha);
            }
            if (clipped) { Flush(); PopClip(); }
        }

        /// <summary>Axis-aligned screen rectangle of a rect transform on the current canvas.</summary>
        Rect ScreenRectOf(RectTransform rt, Vector4 padding)
        {
            var r = rt.Rect;
            r = new Rect(r.X + padding.X, r.Y + padding.Y, r.Width - padding.X - padding.Z, r.Height - padding.Y - padding.W);
            var m = rt.LocalToWorld;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
            var sa = _map.WorldToScreen(new Vector2(a.X, a.Y));
            var sb = _map.WorldToScreen(new Vector2(b.X, b.Y));
            return new Rect(MathF.Min(sa.X, sb.X), MathF.Min(sa.Y, sb.Y), MathF.Abs(sb.X - sa.X), MathF.Abs(sb.Y - sa.Y));
        }

        void PushClip(Rect screen)
        {
            if (_clipDepth > 0) screen = Intersect(ClipStack[_clipDepth - 1], screen);
            if (_clipDepth < ClipStack.Length) ClipStack[_clipDepth] = screen;
            _clipDepth++;
            _r.PushClip(screen);
        }

        void PopClip()
        {
            _clipDepth--;
            _r.PopClip();
        }

        internal static Rect Intersect(Rect a, Rect b)
        {
            float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        void Emit(Graphic g, float alpha)
        {
            // Shadows and outlines draw first, behind the graphic.
            var comps = g.Node.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Shadow sh || !sh.Enabled || sh.IsDestroyed) continue;
                var d = sh.EffectDistance;
                if (sh is Outline)
                {
                    EmitOne(g, alpha, new Vector2(d.X, d.Y), sh);
                    EmitOne(g, alpha, new Vector2(d.X, -d.Y), sh);
                    EmitOne(g, alpha, new Vector2(-d.X, d.Y), sh);
                    EmitOne(g, alpha, new Vector2(-d.X, -d.Y), sh);
                }
                else EmitOne(g, alpha, d, sh);
            }
            EmitOne(g, alpha, Vector2.Zero, null);
        }

        void EmitOne(Graphic g, float alpha, Vector2 offset, Shadow effect)
        {
            if (g is Text t) { EmitText(t, alpha, offset, effect); return; }
            if (!g.EnsureMesh()) return;
            var mesh = g.Mesh;
            var verts = mesh.Vertices;
            var idx = mesh.Indices;
            var tex = g.MainTexture ?? Texture2D.White;
            if (!ReferenceEquals(tex, _batchTexture)) { Flush(); _batchTexture = tex; }
            if (_vc + verts.Length > _verts.Length) { Flush(); if (verts.Length > _verts.Length) Array.Resize(ref _verts, verts.Length * 2); }
            if (_ic + idx.Length > _indices.Length) { Flush(); if (idx.Length > _indices.Length) Array.Resize(ref _indices, idx.Length * 2); }
            var m = g.RectTransform.LocalToWorld;
            var tint = g.Tint;
            float a = alpha * tint.A;
            bool tinted = tint.R != 1f || tint.G != 1f || tint.B != 1f || a != 1f;
            Color32 fx = default;
            if (effect != null) fx = effect.EffectColor.ToColor32();
            var off3 = new Vector3(offset, 0);
            int baseV = _vc;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int i = 0; i < verts.Length; i++)
            {
                ref readonly var v = ref verts[i];
                var w = Vector3.Transform(v.Position + off3, m);
                var p = _map.WorldToScreen(new Vector2(w.X, w.Y));
                var c = v.Color;
                if (effect != null) c = new Color32(fx.R, fx.G, fx.B, effect.UseGraphicAlpha ? (byte)(fx.A * c.A / 255) : fx.A);
                if (tinted) c = new Color32((byte)(c.R * tint.R), (byte)(c.G * tint.G), (byte)(c.B * tint.B), (byte)(c.A * a));
                _verts[_vc++] = new Vertex(p, v.UV0, c);
                if (p.X < minX) minX = p.X; if (p.X > maxX) maxX = p.X;
                if (p.Y < minY) minY = p.Y; if (p.Y > maxY) maxY = p.Y;
            }
            if (_clipDepth > 0)
            {
                var clip = ClipStack[Math.Min(_clipDepth, ClipStack.Length) - 1];
                if (maxX < clip.XMin || minX > clip.XMax || maxY < clip.YMin || minY > clip.YMax) { _vc = baseV; return; }
            }
            for (int i = 0; i < idx.Length; i++) _indices[_ic++] = baseV + idx[i];
            if (effect == null) LastGraphicsDrawn++;
        }

        void EmitMesh(MeshRenderer mr, float alpha)
        {
            if (!mr.BuildDraw(_map, alpha, out var draw)) return;
            // Drawn in order: what came before stays under it, what comes after goes over it.
            Flush();
            _r.DrawMesh(draw);
            LastDrawCalls++;
            LastGraphicsDrawn++;
        }

        void EmitText(Text t, float alpha, Vector2 offset, Shadow effect)
        {
            var runs = t.Runs;
            if (runs.Count == 0) return;
            var m = t.RectTransform.LocalToWorld;
            float scale = _map.Scale * MathF.Abs(t.RectTransform.LossyScale.Y);
            float size = t.ResolvedFontSize * scale;
            if (size < 0.5f) return;
            if (_clipDepth > 0)
            {
                // Cull by the rectangle grown by a line on each side (text may overflow it a little).
                var r = t.RectTransform.Rect;
                float pad = t.ResolvedFontSize;
                var bounds = ScreenRectOf(t.RectTransform, new Vector4(-pad, -pad - t.PreferredHeight, -pad, -pad));
                var clip = ClipStack[Math.Min(_clipDepth, ClipStack.Length) - 1];
                if (bounds.XMax < clip.XMin || bounds.XMin > clip.XMax || bounds.YMax < clip.YMin || bounds.YMin > clip.YMax) return;
            }
            Flush();
            var baseColor = t.Color * t.Tint;
            var font = t.Font;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                var c = run.HasColor ? run.Color : baseColor;
                c.A *= alpha * (run.HasColor ? baseColor.A : 1f);
                if (effect != null) c = effect.EffectColor.WithAlpha(effect.EffectColor.A * (effect.UseGraphicAlpha ? c.A : alpha));
                if (c.A <= 0f) continue;
                var w = Vector3.Transform(new Vector3(run.X + offset.X, run.Top + offset.Y, 0), m);
                var p = _map.WorldToScreen(new Vector2(w.X, w.Y));
                _r.DrawText(font, run.Text, p, size, t.CharacterSpacing * scale, c.ToColor32());
            }
            if (effect == null) LastGraphicsDrawn++;
        }

        void Flush()
        {
            if (_ic > 0 && _r != null)
            {
                _r.DrawTriangles(new ReadOnlySpan<Vertex>(_verts, 0, _vc), new ReadOnlySpan<int>(_indices, 0, _ic), _batchTexture ?? Texture2D.White);
                LastDrawCalls++;
            }
            _vc = 0; _ic = 0;
        }
    }
}
