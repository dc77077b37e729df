using System.Numerics;
using System.Runtime.InteropServices;
using Kavlo.Runtime.UI;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;
using RImage = Raylib_cs.Image;
using RTexture = Raylib_cs.Texture2D;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Draws through Raylib: triangles via Rlgl, clips via scissor, text via fonts loaded per size
    /// with Latin and Cyrillic glyphs. Takes bottom-left y-up coordinates and flips them itself.
    /// Create after InitWindow. BeginFrame starts drawing the window's back buffer and EndFrame
    /// presents it (and polls the window's events, as every presented frame does). A screenshot asked for with <see cref="SaveScreenshot"/> is read from the back buffer in the
    /// next EndFrame, before the buffers swap.
    /// </summary>
    public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
    {
        const int RlQuads = 0x0007;
        const int VerticesPerChunk = 3 * 1024;
        internal const int MeasureBaseSize = 64;

        // Freed when its texture is destroyed or let go (Texture2D.ReleaseNative); a window that is
        // already closed took its textures with it.
        sealed class GpuTexture : IDisposable
        {
            public RTexture Texture; public int Version = -1; public bool Smooth; public RaylibRenderer Owner;

            public void Dispose()
            {
                if (Texture.Id != 0 && Owner != null && !Owner._disposed) RL.UnloadTexture(Texture);
                Texture = default;
            }
        }

        bool _disposed;

        readonly Dictionary<(string, int), RFont> _fonts = new();
        readonly List<Rect> _clips = new List<Rect>(8);
        readonly int[] _codepoints = new int[256];
        int[] _codepointBuffer;
        internal static readonly int[] GlyphSet = BuildGlyphSet();
        string _pendingShot;
        Rect? _pendingRegion;
        bool _inFrame;

        public int Width { get; private set; }
        public int Height { get; private set; }
        /// <summary>Result of the last screenshot written by EndFrame.</summary>
        public bool LastScreenshotOk { get; private set; }
        public string LastScreenshotPath { get; private set; }

        public RaylibRenderer(int width, int height)
        {
            Width = width; Height = height;
            _codepointBuffer = _codepoints;
        }

        /// <summary>Follow a window resize.</summary>
        public void Resize(int width, int height) { Width = width; Height = height; }

        static int[] BuildGlyphSet()
        {
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 0xA0; c <= 0x17F; c++) list.Add(c);       // Latin-1 and Latin Extended-A
            for (int c = 0x400; c <= 0x45F; c++) list.Add(c);      // Cyrillic
            for (int c = 0x490; c <= 0x4FF; c++) list.Add(c);
            foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2192, 0x25B6, 0x2605, 0x2713 }) list.Add(c);
            return list.ToArray();
        }

        /// <summary>Frames drawn and presented in the window.</summary>
        public long FramesPresented { get; private set; }

        public void BeginFrame(Color clear)
        {
            RL.BeginDrawing();
            _inFrame = true;
            _clips.Clear();
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            if (w > 0 && h > 0) { Width = w; Height = h; }
            // Meshes from widgets wind either way; draw both faces.
            Rlgl.DisableBackfaceCulling();
            RL.ClearBackground(ToR(clear.ToColor32()));
        }

        public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, Texture2D texture)
        {
            if (indices.Length < 3) return;
            if (IsClippedAway()) return;
            var tex = Upload(texture ?? Texture2D.White);
            int n = indices.Length - indices.Length % 3;
            for (int start = 0; start < n; start += VerticesPerChunk)
            {
                int end = Math.Min(n, start + VerticesPerChunk);
                Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
                // Each triangle goes out as a quad with its last corner repeated: the batch's quad
                // path keeps draws aligned when textures change (mixed triangle draws corrupt it).
                // Begin resets the texture when the draw mode changes, so bind after it.
                Rlgl.Begin(RlQuads);
                Rlgl.SetTexture(tex.Id);
                // Our triangles wind counter-clockwise in y-up; flipping y makes them clockwise, so emit reversed.
                for (int i = start; i < end; i += 3)
                {
                    Emit(vertices[indices[i]]);
                    Emit(vertices[indices[i + 2]]);
                    Emit(vertices[indices[i + 1]]);
                    Emit(vertices[indices[i + 1]]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }

        Vector3[] _meshPositions = new Vector3[256];
        Color32[] _meshColours = new Color32[256];

        public void DrawMesh(in MeshDraw d)
        {
            if (d.Mesh == null || d.Mesh.Indices.Length < 3 || IsClippedAway()) return;
            var verts = d.Mesh.Vertices;
            if (_meshPositions.Length < verts.Length) { _meshPositions = new Vector3[verts.Length * 2]; _meshColours = new Color32[verts.Length * 2]; }
            MeshShading.Shade(d, _meshPositions, _meshColours);
            var tex = Upload(d.Texture ?? Texture2D.White);

            // A camera of its own for this mesh: the viewport is its rectangle (GL's origin is
            // bottom-left, like ours), the projection a frustum; vertices arrive in view space.
            Rlgl.DrawRenderBatchActive();
            var vp = d.Viewport;
            Rlgl.Viewport((int)MathF.Round(vp.X), (int)MathF.Round(vp.Y), Math.Max(1, (int)MathF.Round(vp.Width)), Math.Max(1, (int)MathF.Round(vp.Height)));
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            double near = Math.Max(0.01, d.Near), far = Math.Max(near + 0.1, d.Far);
            double top = near * Math.Tan(d.FieldOfView * Math.PI / 360.0);
            double right = top * (vp.Height > 0 ? vp.Width / vp.Height : 1);
            Rlgl.Frustum(-right, right, -top, top, near, far);
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            // A convex mesh needs no depth buffer: back faces are culled.
            Rlgl.EnableBackfaceCulling();

            var idx = d.Mesh.Indices;
            int n = idx.Length - idx.Length % 3;
            for (int start = 0; start < n; start += VerticesPerChunk)
            {
                int end = Math.Min(n, start + VerticesPerChunk);
                Rlgl.CheckRenderBatchLimit((end - start) / 3 * 4);
                Rlgl.Begin(RlQuads);
                Rlgl.SetTexture(tex.Id);
                for (int i = start; i < end; i += 3)
                {
                    Emit3(verts, idx[i]);
                    Emit3(verts, idx[i + 1]);
                    Emit3(verts, idx[i + 2]);
                    Emit3(verts, idx[i + 2]);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            // One matrix stack serves both modes: pop in the reverse order of the pushes.
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
            Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        }

        void Emit3(Vertex3D[] verts, int i)
        {
            var c = _meshColours[i];
            var p = _meshPositions[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(verts[i].UV.X, 1f - verts[i].UV.Y);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        void Emit(in Vertex v)
        {
            Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
            Rlgl.TexCoord2f(v.UV.X, 1f - v.UV.Y);
            Rlgl.Vertex2f(v.Position.X, Height - v.Position.Y);
        }

        bool IsClippedAway() => _clips.Count > 0 && (_clips[^1].Width <= 0 || _clips[^1].Height <= 0);

        RTexture Upload(Texture2D t)
        {
            // A handle from another renderer (an earlier window) is stale: upload again.
            if (t.NativeHandle is not GpuTexture g || g.Owner != this)
            {
                g = new GpuTexture { Owner = this };
                t.NativeHandle = g;
            }
            if (g.Version != t.Version || g.Texture.Id == 0)
            {
                fixed (Color32* p = t.Pixels)
                {
                    if (g.Texture.Id != 0 && g.Texture.Width == t.Width && g.Texture.Height == t.Height)
                        RL.UpdateTexture(g.Texture, p);
                    else
                    {
                        if (g.Texture.Id != 0) RL.UnloadTexture(g.Texture);
                        var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                        g.Texture = RL.LoadTextureFromImage(img);
                    }
                }
                g.Version = t.Version;
                g.Smooth = !t.Smooth;
            }
            if (g.Smooth != t.Smooth)
            {
                RL.SetTextureFilter(g.Texture, t.Smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
                g.Smooth = t.Smooth;
            }
            return g.Texture;
        }

        /// <summary>Frees the GPU copy of a texture.</summary>
        public void Release(Texture2D t) => t?.ReleaseNative();

        // Atlases being built on worker threads: glyphs rasterised and packed there, uploaded here.
        sealed class PendingFont
        {
            public Task<(IntPtr glyphs, IntPtr recs, RImage atlas)> Job;
        }

        readonly Dictionary<(string, int), PendingFont> _pending = new();
        readonly List<(string, int)> _done = new List<(string, int)>(4);

        /// <summary>Bumped when something drawn the same way looks different now (a sharper atlas came in).</summary>
        public int ContentVersion { get; private set; }

        RFont FontAt(Font font, float size, bool exact = false)
        {
            int px = Math.Clamp((int)MathF.Round(size), 4, 256);
            var path = font?.Path ?? UIFonts.Regular.Path;
            if (_fonts.TryGetValue((path, px), out var f)) return f;
            if (!exact && px != MeasureBaseSize && File.Exists(path))
            {
                // Drawn from the measuring atlas, scaled, until this size's own atlas is ready:
                // building one takes longer than a frame.
                if (!_pending.ContainsKey((path, px))) _pending[(path, px)] = StartAtlas(path, px);
                return FontAt(font, MeasureBaseSize, exact: true);
            }
            if (px == MeasureBaseSize && Early.TryRemove(Path.GetFullPath(path), out var early))
            {
                try
                {
#pragma warning disable RS0030 // layout needs this atlas now; it has been building since before the window opened
                    early.Wait();
#pragma warning restore RS0030
                }
                catch (AggregateException e) { Log.Warning("Font atlas could not be built ahead: " + e.InnerException?.Message); }
                f = FromAtlas(early, px);
            }
            if (f.Texture.Id == 0 && File.Exists(path)) f = FromAtlas(Task.FromResult(BuildAtlas(path, px)), px);
            if (f.Texture.Id == 0)
            {
                Log.Warning("Font not found or unreadable, using the built-in one: " + path);
                f = RL.GetFontDefault();
            }
            _fonts[(path, px)] = f;
            return f;
        }

        const int GlyphPadding = 4;

        // Apart from FontAt: a lambda there would allocate its captures on every call.
        static PendingFont StartAtlas(string path, int px) => new PendingFont { Job = Task.Run(() => BuildAtlas(path, px)) };

        static (IntPtr, IntPtr, RImage) BuildAtlas(string path, int px)
        {
            var data = File.ReadAllBytes(path);
            fixed (byte* d = data)
            fixed (int* cps = GlyphSet)
            {
                var glyphs = RL.LoadFontData(d, data.Length, px, cps, GlyphSet.Length, Raylib_cs.FontType.Default);
                if (glyphs == null) return (IntPtr.Zero, IntPtr.Zero, default);
                Raylib_cs.Rectangle* recs = null;
                // Packed by each glyph's own bitmap (skyline): a glyph taller than the em box, such as
                // Ĵ, would spill into the next row of the plain row packer.
                var atlas = RL.GenImageFontAtlas(glyphs, &recs, GlyphSet.Length, px, GlyphPadding, 1);
                return ((IntPtr)glyphs, (IntPtr)recs, atlas);
            }
        }

        /// <summary>Where each glyph of a font's atlas at a size lies (x, y, width, height in the atlas), and the atlas size.</summary>
        internal static (List<(int codepoint, int x, int y, int w, int h)> glyphs, int width, int height) AtlasLayout(string path, int px)
        {
            var (glyphs, recs, atlas) = BuildAtlas(path, px);
            var list = new List<(int, int, int, int, int)>();
            if (glyphs == IntPtr.Zero) return (list, 0, 0);
            var g = (Raylib_cs.GlyphInfo*)glyphs;
            var r = (Raylib_cs.Rectangle*)recs;
            for (int i = 0; i < GlyphSet.Length; i++) list.Add((g[i].Value, (int)r[i].X, (int)r[i].Y, (int)r[i].Width, (int)r[i].Height));
            int w = atlas.Width, h = atlas.Height;
            RL.UnloadFontData(g, GlyphSet.Length);
            RL.MemFree(r);
            RL.UnloadImage(atlas);
            return (list, w, h);
        }

        static RFont FromAtlas(Task<(IntPtr glyphs, IntPtr recs, RImage atlas)> job, int px)
        {
            RFont f = default;
            if (!job.IsCompletedSuccessfully || job.CompletedResult().glyphs == IntPtr.Zero) return f;
            var (glyphs, recs, atlas) = job.CompletedResult();
            f = new RFont
            {
                BaseSize = px, GlyphCount = GlyphSet.Length, GlyphPadding = GlyphPadding,
                Glyphs = (Raylib_cs.GlyphInfo*)glyphs, Recs = (Raylib_cs.Rectangle*)recs,
                Texture = RL.LoadTextureFromImage(atlas),
            };
            RL.UnloadImage(atlas);
            if (f.Texture.Id != 0) RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
            return f;
        }

        // Measuring atlases started before the window opened: the first layout needs them.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(IntPtr glyphs, IntPtr recs, RImage atlas)>> Early = new();

        /// <summary>Starts building the measuring atlas of each font file on a worker; the next renderer to need one takes it.</summary>
        public static void StartMeasuringAtlases(IEnumerable<string> fontFiles)
        {
            RaylibLog.Install();
            foreach (var path in fontFiles)
            {
                var full = Path.GetFullPath(path);
                if (File.Exists(full) && !Early.ContainsKey(full)) Early.TryAdd(full, Task.Run(() => BuildAtlas(full, MeasureBaseSize)));
            }
        }

        /// <summary>Uploads the atlases finished since the last frame; true when any came in.</summary>
        public bool TakeFinishedFonts()
        {
            if (_pending.Count == 0) return false;
            _done.Clear();
            foreach (var kv in _pending) if (kv.Value.Job.IsCompleted) _done.Add(kv.Key);
            foreach (var key in _done)
            {
                var job = _pending[key].Job;
                _pending.Remove(key);
                var f = FromAtlas(job, key.Item2);
                if (f.Texture.Id == 0)
                {
                    Log.Warning("Font atlas " + key.Item2 + " px could not be built: " + key.Item1);
                    f = FontAt(null, MeasureBaseSize, exact: true);
                    _fonts[key] = f;
                    continue;
                }
                _fonts[key] = f;
            }
            ContentVersion++;
            return true;
        }

        int Decode(string text)
        {
            if (_codepointBuffer.Length < text.Length) _codepointBuffer = new int[text.Length * 2];
            int n = 0;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                _codepointBuffer[n++] = cp;
            }
            return n;
        }

        public void DrawText(Font font, string text, Vector2 topLeft, float size, float spacing, Color32 color)
        {
            if (string.IsNullOrEmpty(text) || IsClippedAway()) return;
            var f = FontAt(font, size);
            int n = Decode(text);
            fixed (int* cps = _codepointBuffer)
                RL.DrawTextCodepoints(f, cps, n, new Vector2(topLeft.X, Height - topLeft.Y), size, spacing, ToR(color));
        }

        public Vector2 MeasureText(Font font, string text, float size, float spacing)
        {
            if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
            // One measuring size for all sizes: layout (best fit tries many) loads no extra fonts.
            var f = FontAt(font, MeasureBaseSize, exact: true);
            int n = Decode(text);
            float scale = size / Math.Max(1, f.BaseSize);
            float w = 0;
            for (int i = 0; i < n; i++)
            {
                int gi = RL.GetGlyphIndex(f, _codepointBuffer[i]);
                var g = f.Glyphs[gi];
                w += (g.AdvanceX != 0 ? g.AdvanceX : f.Recs[gi].Width) * scale;
                if (i < n - 1) w += spacing;
            }
            return new Vector2(w, size);
        }

        public void PushClip(Rect r)
        {
            if (_clips.Count > 0) r = UISystem_Intersect(_clips[^1], r);
            _clips.Add(r);
            ApplyClip(r);
        }

        public void PopClip()
        {
            if (_clips.Count == 0) return;
            _clips.RemoveAt(_clips.Count - 1);
            if (_clips.Count == 0) RL.EndScissorMode();
            else ApplyClip(_clips[^1]);
        }

        void ApplyClip(Rect r)
        {
            int x0 = (int)MathF.Floor(r.XMin), x1 = (int)MathF.Ceiling(r.XMax);
            int yTop = (int)MathF.Floor(Height - r.YMax), yBottom = (int)MathF.Ceiling(Height - r.YMin);
            RL.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
        }

        static Rect UISystem_Intersect(Rect a, Rect b)
        {
            float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
            float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
            return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        public void EndFrame()
        {
            if (_clips.Count > 0) { _clips.Clear(); RL.EndScissorMode(); }
            if (_pendingShot != null)
            {
                var path = _pendingShot;
                var region = _pendingRegion;
                _pendingShot = null;
                _pendingRegion = null;
                Rlgl.DrawRenderBatchActive();
                var img = RL.LoadImageFromScreen();
                try
                {
                    if (region is Rect r)
                    {
                        var crop = CropRectangle(r, img.Width, img.Height, Width, Height);
                        if (crop.Width > 0 && crop.Height > 0) RL.ImageCrop(&img, crop);
                    }
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    LastScreenshotOk = RL.ExportImage(img, path);
                }
                catch (Exception e) { Log.Error("Screenshot failed: " + e.Message); LastScreenshotOk = false; }
                finally { RL.UnloadImage(img); }
                LastScreenshotPath = path;
                if (!LastScreenshotOk) Log.Error("Screenshot could not be written: " + path);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            _inFrame = false;
            RL.EndDrawing();
            FramesPresented++;
        }

        /// <summary>A picture was asked for and no frame has ended to write it yet.</summary>
        public bool ScreenshotPending => _pendingShot != null;

        /// <summary>Asks for a PNG of the frame being drawn (or the next one), written in EndFrame before the swap.</summary>
        public bool SaveScreenshot(string path)
        {
            if (string.IsNullOrEmpty(path)) return false;
            _pendingShot = path;
            _pendingRegion = null;
            return true;
        }

        public bool SaveScreenshot(string path, Rect region)
        {
            if (string.IsNullOrEmpty(path) || region.Width <= 0 || region.Height <= 0) return false;
            _pendingShot = path;
            _pendingRegion = region;
            return true;
        }

        /// <summary>
        /// A region of the screen (pixels, origin bottom-left) as a rectangle of the screen's image (origin
        /// top-left, possibly at another resolution), kept inside the image.
        /// </summary>
        internal static Raylib_cs.Rectangle CropRectangle(Rect region, int imageWidth, int imageHeight, int screenWidth, int screenHeight)
        {
            float sx = screenWidth > 0 ? (float)imageWidth / screenWidth : 1f, sy = screenHeight > 0 ? (float)imageHeight / screenHeight : 1f;
            float x0 = MathF.Max(0, MathF.Floor(region.XMin * sx)), x1 = MathF.Min(imageWidth, MathF.Ceiling(region.XMax * sx));
            float top = MathF.Max(0, MathF.Floor(imageHeight - region.YMax * sy)), bottom = MathF.Min(imageHeight, MathF.Ceiling(imageHeight - region.YMin * sy));
            return new Raylib_cs.Rectangle(x0, top, MathF.Max(0, x1 - x0), MathF.Max(0, bottom - top));
        }

        static RColor ToR(Color32 c) => new RColor(c.R, c.G, c.B, c.A);

        public void Dispose()
        {
            _disposed = true;
            // A fallback is kept under two sizes: free each atlas once.
            var freed = new HashSet<uint>();
            foreach (var f in _fonts.Values) if (f.Texture.Id != 0 && f.Texture.Id != RL.GetFontDefault().Texture.Id && freed.Add(f.Texture.Id)) RL.UnloadFont(f);
            _fonts.Clear();
        }
    }
}
