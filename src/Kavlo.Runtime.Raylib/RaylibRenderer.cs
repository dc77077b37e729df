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
    /// next EndFrame, before the buffers swap. Frames are drawn into a kept picture of the window's
    /// size and copied to the window as they end, so a frame may repaint only a part of it.
    /// </summary>
    public sealed unsafe class RaylibRenderer : IRegionRenderer, IDisposable
    {
        const int RlQuads = 0x0007;
        const int VerticesPerChunk = 3 * 1024;
        internal const int MeasureBaseSize = 64;

        // Freed when its texture is destroyed or let go (Texture2D.ReleaseNative); a window that is
        // already closed took its textures with it.
        sealed class GpuTexture : IDisposable
        {
            public RTexture Texture; public int Version = -1; public bool Smooth; public RaylibRenderer Owner;
            /// <summary>The texture this copies; one dropped without being destroyed is noticed by the sweep.</summary>
            public WeakReference<Texture2D> Source;

            public void Dispose()
            {
                if (Texture.Id != 0 && Owner != null && !Owner._disposed)
                {
                    // Released after its window closed (a texture destroyed late): the context took it.
                    if (RL.IsWindowReady()) RL.UnloadTexture(Texture);
                    Owner.TexturesLive--;
                    Owner.TextureBytes -= (long)Texture.Width * Texture.Height * 4;
                }
                Texture = default;
            }
        }

        bool _disposed;

        /// <summary>Textures uploaded and not yet freed, and their pixels' size in video memory.</summary>
        public int TexturesLive { get; private set; }
        public long TextureBytes { get; private set; }
        /// <summary>Font atlases in video memory (one per font and pixel size).</summary>
        public int FontAtlases => _fonts.Count;
        /// <summary>The pixel sizes with an atlas of their own, smallest first (for diagnostics).</summary>
        public string FontSizes => string.Join(",", _fonts.Keys.Select(k => k.Item2).Distinct().OrderBy(x => x));
        /// <summary>Video memory the font atlases take.</summary>
        public long FontAtlasBytes { get; private set; }

        // One atlas per font and pixel size, drawn from while the size is in use.
        sealed class FontEntry
        {
            public RFont Font;
            /// <summary>False for a stand-in shared with another entry: freed with that one.</summary>
            public bool Owned;
            public long Bytes, LastUsed;
        }

        // A size asked for in this many painted frames in a row gets an atlas of its own; a text
        // whose size animates passes through sizes and draws from the nearest atlas meanwhile.
        const int SettleFrames = 3;

        /// <summary>
        /// Atlases beyond this much video memory are freed, least recently drawn first (never one
        /// drawn in the last frame): each costs megabytes, and a session meets many sizes. Atlases end at
        /// their last glyph row, about 0.6 of Raylib's power-of-two size: as many fit as in 16 MiB before.
        /// </summary>
        public long FontBudgetBytes = 10L * 1024 * 1024;

        sealed class SizeAsk { public long LastFrame = -2; public int Run; }
        long _presentedAtCheck = -1;
        bool _stillSeen;

        readonly Dictionary<(string, int), FontEntry> _fonts = new();
        readonly Dictionary<(string, int), SizeAsk> _asks = new();
        readonly Dictionary<string, bool> _fileExists = new(StringComparer.Ordinal);
        readonly Dictionary<string, GlyphAdvances> _advances = new(StringComparer.Ordinal);
        readonly List<(string, int)> _evict = new List<(string, int)>(4);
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

        /// <summary>
        /// Draw into a kept picture that is copied to the window (so a frame may repaint a part of
        /// it); off draws straight into the window, as a multisampled window needs. A window whose
        /// pixels are not its screen units (a high-density display) draws straight into it too.
        /// </summary>
        public bool RetainPicture = true;

        // The kept picture; it holds the last ended frame once one was drawn into it at this size.
        Raylib_cs.RenderTexture2D _canvas;
        bool _onCanvas, _canvasHoldsPicture;
        Rect? _region;
        RColor _clear;

        public bool KeepsPicture => _canvasHoldsPicture && CanvasFits(RL.GetScreenWidth(), RL.GetScreenHeight());

        bool CanvasFits(int w, int h) => RetainPicture && _canvas.Id != 0 && _canvas.Texture.Width == w && _canvas.Texture.Height == h
                                         && RL.GetRenderWidth() == w && RL.GetRenderHeight() == h;

        public void BeginFrame(Color clear) => Begin(clear, null);

        public void BeginFrame(Color clear, Rect region) => Begin(clear, region);

        void Begin(Color clear, Rect? region)
        {
            RaylibWindow.RequireOpen("RaylibRenderer.BeginFrame");
            RL.BeginDrawing();
            _inFrame = true;
            _clips.Clear();
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            if (w > 0 && h > 0) { Width = w; Height = h; }
            // The first picture goes straight to the window: on a software GL the kept picture's framebuffer,
            // its first draws and its copy cost that frame tens of ms. The next frame painted starts it, whole.
            _onCanvas = RetainPicture && FramesPresented > 0 && w > 0 && h > 0 && RL.GetRenderWidth() == w && RL.GetRenderHeight() == h && EnsureCanvas(w, h);
            // A part is painted over the kept picture only; without one the whole is painted.
            _region = _onCanvas && _canvasHoldsPicture ? region : null;
            if (_onCanvas) RL.BeginTextureMode(_canvas);
            // Meshes from widgets wind either way; draw both faces.
            Rlgl.DisableBackfaceCulling();
            // The clear and every draw stay inside the part (the clear keeps to the scissor).
            if (_region is Rect part) ApplyClip(part);
            _clear = ToR(clear.ToColor32());
            RL.ClearBackground(_clear);
        }

        public void BeginPart(Rect region)
        {
            if (_region == null) return; // a whole frame already paints every part
            _clips.Clear();
            _region = region;
            ApplyClip(region);
            RL.ClearBackground(_clear);
        }

        bool EnsureCanvas(int w, int h)
        {
            if (CanvasFits(w, h)) return true;
            if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
            _canvasHoldsPicture = false;
            _canvas = RL.LoadRenderTexture(w, h);
            if (_canvas.Id != 0 && RL.IsRenderTextureValid(_canvas))
            {
                // Copied to the window at its own size: nearest texels are the exact pixels.
                RL.SetTextureFilter(_canvas.Texture, Raylib_cs.TextureFilter.Point);
                Clamped(_canvas.Texture);
                return true;
            }
            // No framebuffer objects here: straight into the window from now on.
            Log.Warning("RaylibRenderer: no offscreen picture could be made; every frame paints the whole window");
            if (_canvas.Id != 0) RL.UnloadRenderTexture(_canvas);
            _canvas = default;
            RetainPicture = false;
            return false;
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
                g = new GpuTexture { Owner = this, Source = new WeakReference<Texture2D>(t) };
                t.NativeHandle = g;
                _uploaded.Add(g);
            }
            if (g.Version != t.Version || g.Texture.Id == 0)
            {
                RaylibWindow.RequireOpen("RaylibRenderer: uploading a texture");
                fixed (Color32* p = PixelsToUpload(t))
                {
                    if (g.Texture.Id != 0 && g.Texture.Width == t.Width && g.Texture.Height == t.Height)
                        RL.UpdateTexture(g.Texture, p);
                    else
                    {
                        if (g.Texture.Id != 0) { RL.UnloadTexture(g.Texture); TexturesLive--; TextureBytes -= (long)g.Texture.Width * g.Texture.Height * 4; }
                        var img = new RImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                        g.Texture = RL.LoadTextureFromImage(img);
                        if (g.Texture.Id != 0) { TexturesLive++; TextureBytes += (long)t.Width * t.Height * 4; Clamped(g.Texture); }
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

        // A packed texture is decoded here for its upload and stays packed: its GPU copy is the one drawn.
        Color32[] _unpacked = Array.Empty<Color32>();

        Color32[] PixelsToUpload(Texture2D t)
        {
            if (!t.IsPacked) return t.Pixels;
            int n = t.Width * t.Height;
            if (_unpacked.Length < n) _unpacked = new Color32[n];
            t.CopyPixelsTo(_unpacked);
            return _unpacked;
        }

        readonly List<GpuTexture> _uploaded = new List<GpuTexture>(64);
        int _sweepIn = SweepFrames;
        long _textureBytesAtSweep;
        const int SweepFrames = 300;

        /// <summary>
        /// Frees, now and then, the video memory of textures the game dropped without destroying
        /// them (a picture replaced, a screen's art let go): nothing else would free it. Call
        /// between frames.
        /// </summary>
        public void SweepDroppedTextures(bool now = false)
        {
            if (!now && --_sweepIn > 0) return;
            _sweepIn = SweepFrames;
            int kept = 0;
            for (int i = 0; i < _uploaded.Count; i++)
            {
                var g = _uploaded[i];
                if (g.Texture.Id == 0) continue; // freed already
                if (!g.Source.TryGetTarget(out _)) { g.Dispose(); continue; }
                _uploaded[kept++] = g;
            }
            _uploaded.RemoveRange(kept, _uploaded.Count - kept);
            if (TextureBytes < _textureBytesAtSweep) NativeHeap.TrimSoon();
            _textureBytesAtSweep = TextureBytes;
        }

        /// <summary>The names and sizes of the textures in video memory (for diagnostics).</summary>
        public IEnumerable<string> LiveTextures()
        {
            foreach (var g in _uploaded)
                if (g.Texture.Id != 0 && g.Source.TryGetTarget(out var t)) yield return t.Name + " " + t.Width + "x" + t.Height;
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
            if (_fonts.TryGetValue((path, px), out var entry)) { entry.LastUsed = FramesPresented; return entry.Font; }
            if (!exact && px != MeasureBaseSize && FileExists(path))
            {
                // Building an atlas takes longer than a frame: it is built on a worker once the
                // size has settled, and drawn meanwhile from the nearest atlas there is, scaled.
                if (Settled(path, px) && !_pending.ContainsKey((path, px))) _pending[(path, px)] = StartAtlas(path, px);
                return Nearest(font, path, px);
            }
            RFont f = default;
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
            bool owned = true;
            if (f.Texture.Id == 0)
            {
                Log.Warning("Font not found or unreadable, using the built-in one: " + path);
                f = RL.GetFontDefault();
                owned = false;
            }
            Keep((path, px), f, owned);
            return f;
        }

        bool FileExists(string path)
        {
            if (!_fileExists.TryGetValue(path, out bool exists)) _fileExists[path] = exists = File.Exists(path);
            return exists;
        }

        bool Settled(string path, int px)
        {
            if (!_asks.TryGetValue((path, px), out var ask)) _asks[(path, px)] = ask = new SizeAsk();
            long frame = FramesPresented;
            if (ask.LastFrame != frame)
            {
                ask.Run = ask.LastFrame == frame - 1 ? ask.Run + 1 : 1;
                ask.LastFrame = frame;
            }
            return ask.Run >= SettleFrames;
        }

        /// <summary>The atlas of this font closest above the size (else the largest below it), the measuring one at worst.</summary>
        RFont Nearest(Font font, string path, int px)
        {
            FontEntry best = null;
            int bestPx = 0;
            foreach (var kv in _fonts)
            {
                if (!string.Equals(kv.Key.Item1, path, StringComparison.Ordinal)) continue;
                int k = kv.Key.Item2;
                bool better = best == null || (k >= px ? bestPx < px || k < bestPx : bestPx < px && k > bestPx);
                if (better) { best = kv.Value; bestPx = k; }
            }
            if (best == null) return FontAt(font, MeasureBaseSize, exact: true);
            best.LastUsed = FramesPresented;
            return best.Font;
        }

        void Keep((string, int) key, RFont f, bool owned)
        {
            long bytes = owned ? (long)f.Texture.Width * f.Texture.Height * (f.Texture.Format == Raylib_cs.PixelFormat.UncompressedGrayscale ? 1 : 2) : 0;
            _fonts[key] = new FontEntry { Font = f, Owned = owned, Bytes = bytes, LastUsed = FramesPresented };
            FontAtlasBytes += bytes;
        }

        /// <summary>Frees the least recently drawn atlases while over budget; between frames, so no batch still holds them.</summary>
        void TrimFonts()
        {
            long before = FontAtlasBytes;
            TrimFontsOverBudget();
            if (FontAtlasBytes < before) NativeHeap.TrimSoon();
        }

        void TrimFontsOverBudget()
        {
            while (FontAtlasBytes > FontBudgetBytes)
            {
                (string, int) victim = default;
                FontEntry oldest = null;
                foreach (var kv in _fonts)
                {
                    var e = kv.Value;
                    if (!e.Owned || kv.Key.Item2 == MeasureBaseSize || e.LastUsed >= FramesPresented - 1) continue;
                    if (oldest == null || e.LastUsed < oldest.LastUsed) { oldest = e; victim = kv.Key; }
                }
                if (oldest == null) return;
                _fonts.Remove(victim);
                // A stand-in that shares this atlas goes with it.
                _evict.Clear();
                foreach (var kv in _fonts) if (!kv.Value.Owned && kv.Value.Font.Texture.Id == oldest.Font.Texture.Id) _evict.Add(kv.Key);
                foreach (var k in _evict) _fonts.Remove(k);
                FontAtlasBytes -= oldest.Bytes;
                if (_asks.TryGetValue(victim, out var ask)) ask.Run = 0;
                FreeFont(oldest.Font);
            }
        }

        const int GlyphPadding = 4;

        // Apart from FontAt: a lambda there would allocate its captures on every call.
        static PendingFont StartAtlas(string path, int px) => new PendingFont { Job = Task.Run(() => BuildAtlas(path, px)) };

        // Each atlas is rasterised from its font file: read once, not once per size.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> FontFiles = new(StringComparer.Ordinal);

        static (IntPtr, IntPtr, RImage) BuildAtlas(string path, int px, bool oneByte = true)
        {
            var data = FontFiles.GetOrAdd(path, File.ReadAllBytes);
            fixed (byte* d = data)
            fixed (int* cps = GlyphSet)
            {
                var glyphs = RL.LoadFontData(d, data.Length, px, cps, GlyphSet.Length, Raylib_cs.FontType.Default);
                if (glyphs == null) return (IntPtr.Zero, IntPtr.Zero, default);
                Raylib_cs.Rectangle* recs = null;
                // Packed by each glyph's own bitmap (skyline): a glyph taller than the em box, such as
                // Ĵ, would spill into the next row of the plain row packer.
                var atlas = RL.GenImageFontAtlas(glyphs, &recs, GlyphSet.Length, px, GlyphPadding, 1);
                // Drawing reads the atlas and the glyphs' metrics only: the glyphs' own pictures go.
                for (int i = 0; i < GlyphSet.Length; i++) { RL.UnloadImage(glyphs[i].Image); glyphs[i].Image = default; }
                return ((IntPtr)glyphs, (IntPtr)recs, oneByte ? CoverageOnly(atlas, UsedRows(recs, GlyphSet.Length, atlas.Height)) : atlas);
            }
        }

        /// <summary>
        /// The rows the glyphs reach, with their padding and one more row for the filter's reach: Raylib sizes
        /// the atlas to a power of two from a generous guess, and the rows below stay empty.
        /// </summary>
        static int UsedRows(Raylib_cs.Rectangle* recs, int count, int height)
        {
            if (recs == null) return height;
            int bottom = 0;
            for (int i = 0; i < count; i++) bottom = Math.Max(bottom, (int)MathF.Ceiling(recs[i].Y + recs[i].Height));
            return Math.Min(height, bottom + GlyphPadding + 1);
        }

        /// <summary>
        /// The atlas at one byte a pixel: Raylib makes it grey and alpha with the grey always white,
        /// so the alpha (the glyphs' coverage) is all it holds. Shrunk in place to the rows in use.
        /// </summary>
        static RImage CoverageOnly(RImage atlas, int rows)
        {
            if (atlas.Data == null || atlas.Format != Raylib_cs.PixelFormat.UncompressedGrayAlpha) return atlas;
            var px = (byte*)atlas.Data;
            atlas.Height = Math.Clamp(rows, 1, atlas.Height);
            int n = atlas.Width * atlas.Height;
            for (int i = 0; i < n; i++) px[i] = px[2 * i + 1];
            var shrunk = RL.MemRealloc(atlas.Data, (uint)n);
            if (shrunk != null) atlas.Data = shrunk;
            atlas.Format = Raylib_cs.PixelFormat.UncompressedGrayscale;
            return atlas;
        }

        /// <summary>A coverage atlas as grey and alpha again, for a driver that can't read one channel as alpha.</summary>
        static RImage WithWhiteGrey(RImage coverage)
        {
            int n = coverage.Width * coverage.Height;
            var ga = (byte*)RL.MemAlloc((uint)n * 2);
            var a = (byte*)coverage.Data;
            for (int i = 0; i < n; i++) { ga[2 * i] = 255; ga[2 * i + 1] = a[i]; }
            return new RImage { Data = ga, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
        }

        /// <summary>Uploads an atlas made by <see cref="BuildAtlas"/>; the image stays the caller's.</summary>
        static RTexture UploadAtlas(RImage atlas)
        {
            RaylibWindow.RequireOpen("RaylibRenderer: uploading a font atlas");
            var tex = RL.LoadTextureFromImage(atlas);
            if (tex.Id == 0 || atlas.Format != Raylib_cs.PixelFormat.UncompressedGrayscale || RaylibGl.ChannelAsAlpha(tex.Id)) return Clamped(tex);
            RL.UnloadTexture(tex);
            var ga = WithWhiteGrey(atlas);
            tex = RL.LoadTextureFromImage(ga);
            RL.UnloadImage(ga);
            return Clamped(tex);
        }

        // Raylib repeats at the edges by default: a smooth picture drawn larger would mix in its
        // opposite edge. No picture here is tiled by its coordinates.
        static RTexture Clamped(RTexture tex)
        {
            if (tex.Id != 0) RL.SetTextureWrap(tex, Raylib_cs.TextureWrap.Clamp);
            return tex;
        }

        /// <summary>A font at a size as drawing uses it, or with Raylib's own grey and alpha atlas (to compare the two).</summary>
        internal static RFont LoadAtlasFont(string path, int px, bool oneByte)
        {
            var (glyphs, recs, atlas) = BuildAtlas(path, px, oneByte);
            var f = new RFont
            {
                BaseSize = px, GlyphCount = GlyphSet.Length, GlyphPadding = GlyphPadding,
                Glyphs = (Raylib_cs.GlyphInfo*)glyphs, Recs = (Raylib_cs.Rectangle*)recs,
                Texture = UploadAtlas(atlas),
            };
            RL.UnloadImage(atlas);
            RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
            return f;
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

        static void FreeBuilt(Task<(IntPtr glyphs, IntPtr recs, RImage atlas)> job)
        {
            if (!job.IsCompletedSuccessfully) return;
            var (glyphs, recs, atlas) = job.CompletedResult();
            if (glyphs != IntPtr.Zero) RL.UnloadFontData((Raylib_cs.GlyphInfo*)glyphs, GlyphSet.Length);
            if (recs != IntPtr.Zero) RL.MemFree((void*)recs);
            RL.UnloadImage(atlas);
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
                Texture = UploadAtlas(atlas),
            };
            RL.UnloadImage(atlas);
            if (f.Texture.Id != 0) RL.SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Bilinear);
            return f;
        }

        // Measuring atlases started before the window opened: the first layout measures with their glyphs, the first text drawn uses one.
        static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(IntPtr glyphs, IntPtr recs, RImage atlas)>> Early = new();

        /// <summary>Starts building the measuring atlas of each font file on a worker; the next renderer to need one takes it.</summary>
        public static void StartMeasuringAtlases(IEnumerable<string> fontFiles)
        {
            RaylibLog.Install();
            // Resolved off the window's thread: the first atlas uploaded asks for them.
            Task.Run(RaylibGl.Resolve);
            foreach (var path in fontFiles)
            {
                var full = Path.GetFullPath(path);
                if (File.Exists(full) && !Early.ContainsKey(full)) Early.TryAdd(full, Task.Run(() => BuildMeasuringAtlas(full)));
            }
        }

        static (IntPtr, IntPtr, RImage) BuildMeasuringAtlas(string fullPath)
        {
            var built = BuildAtlas(fullPath, MeasureBaseSize);
            GlyphAdvances.Remember(fullPath, (Raylib_cs.GlyphInfo*)built.Item1, (Raylib_cs.Rectangle*)built.Item2, GlyphSet.Length);
            return built;
        }

        /// <summary>Waits for the measuring atlas of a font file started ahead, if one is building; false when none was.</summary>
        internal static bool WaitForMeasuringAtlas(string fullPath)
        {
            if (!Early.TryGetValue(fullPath, out var job)) return false;
            try
            {
#pragma warning disable RS0030 // measuring needs its glyphs now; they have been building since before the window opened
                job.Wait();
#pragma warning restore RS0030
            }
            catch (AggregateException) { }
            return true;
        }

        /// <summary>Uploads the atlases finished since the last frame; true when any came in.</summary>
        public bool TakeFinishedFonts()
        {
            if (FontAtlasBytes > FontBudgetBytes) TrimFonts();
            // Nothing painted since the last call: the picture stands still, so the sizes it shows are settled.
            if (FramesPresented != _presentedAtCheck) { _presentedAtCheck = FramesPresented; _stillSeen = false; }
            else if (!_stillSeen)
            {
                _stillSeen = true;
                foreach (var kv in _asks)
                    if (kv.Value.LastFrame == FramesPresented - 1 && !_fonts.ContainsKey(kv.Key) && !_pending.ContainsKey(kv.Key))
                        _pending[kv.Key] = StartAtlas(kv.Key.Item1, kv.Key.Item2);
            }
            if (_pending.Count == 0) return false;
            _done.Clear();
            foreach (var kv in _pending) if (kv.Value.Job.IsCompleted) _done.Add(kv.Key);
            if (_done.Count == 0) return false;
            foreach (var key in _done)
            {
                var job = _pending[key].Job;
                _pending.Remove(key);
                var f = FromAtlas(job, key.Item2);
                if (f.Texture.Id == 0)
                {
                    Log.Warning("Font atlas " + key.Item2 + " px could not be built: " + key.Item1);
                    f = FontAt(null, MeasureBaseSize, exact: true);
                    Keep(key, f, owned: false);
                    continue;
                }
                Keep(key, f, owned: true);
            }
            NativeHeap.TrimSoon();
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
            // One measuring size for all sizes, from the glyphs' advances: layout (best fit tries many)
            // uploads no atlas, and measures the same before the window opens as after.
            var path = font?.Path ?? UIFonts.Regular.Path;
            if (!_advances.TryGetValue(path, out var advances)) _advances[path] = advances = GlyphAdvances.Of(Path.GetFullPath(path));
            if (advances != null) return advances.Measure(text, size, spacing);
            // No such font file: measured as the built-in font it is drawn with, which only a window has.
            if (!RL.IsWindowReady()) return new Vector2(0, size);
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
            else if (_region is Rect part) r = UISystem_Intersect(part, r);
            _clips.Add(r);
            ApplyClip(r);
        }

        public void PopClip()
        {
            if (_clips.Count == 0) return;
            _clips.RemoveAt(_clips.Count - 1);
            if (_clips.Count > 0) ApplyClip(_clips[^1]);
            else if (_region is Rect part) ApplyClip(part);
            else RL.EndScissorMode();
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
            if (_clips.Count > 0 || _region != null) { _clips.Clear(); RL.EndScissorMode(); }
            _region = null;
            if (_onCanvas)
            {
                RL.EndTextureMode();
                CopyCanvasToWindow();
                _onCanvas = false;
                _canvasHoldsPicture = true;
            }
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

        /// <summary>
        /// The kept picture onto the window, texel for texel, its alpha copied and not blended in. Drawn
        /// as one textured quad, not a framebuffer blit: a software GL builds its blit path on first use
        /// (tens of milliseconds on the first frame), while the quad reuses the shader every draw has built.
        /// </summary>
        void CopyCanvasToWindow()
        {
            var t = _canvas.Texture;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // A render texture is stored bottom-up: a negative source height turns it upright.
            RL.DrawTextureRec(t, new Raylib_cs.Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, RColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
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

        /// <summary>True once <see cref="Dispose"/> has freed what this renderer put in video memory.</summary>
        public bool IsDisposed => _disposed;

        /// <summary>Frees the renderer's textures, atlases and kept picture; call before the window closes.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            foreach (var g in _uploaded) g.Dispose();
            _uploaded.Clear();
            // Atlases still being built are freed as they finish: they hold no video memory yet.
            foreach (var p in _pending.Values)
                if (p.Job.IsCompleted) FreeBuilt(p.Job);
                else p.Job.ContinueWith(FreeBuilt, TaskScheduler.Default);
            _pending.Clear();
            _disposed = true;
            if (_canvas.Id != 0 && RL.IsWindowReady()) RL.UnloadRenderTexture(_canvas);
            _canvas = default;
            _canvasHoldsPicture = false;
            // A fallback is kept under two sizes: free each atlas once.
            var freed = new HashSet<uint>();
            foreach (var e in _fonts.Values)
                if (e.Owned && e.Font.Texture.Id != 0 && e.Font.Texture.Id != RL.GetFontDefault().Texture.Id && freed.Add(e.Font.Texture.Id)) FreeFont(e.Font);
            _fonts.Clear();
            FontAtlasBytes = 0;
        }

        /// <summary>An atlas's glyphs and, while its window is open, its texture (a closed window took that with it).</summary>
        static void FreeFont(RFont f)
        {
            if (RL.IsWindowReady()) { RL.UnloadFont(f); return; }
            if (f.Glyphs != null) RL.UnloadFontData(f.Glyphs, f.GlyphCount);
            if (f.Recs != null) RL.MemFree(f.Recs);
        }
    }
}
