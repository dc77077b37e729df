using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kavlo.Runtime
{
    /// <summary>
    /// Stands between the canvases and a real renderer: a frame's draws are written to a compact
    /// list, and only when that list differs from the last presented frame (or a redraw was asked
    /// for) are they played into the target. An unchanged frame costs a walk of the scene and a
    /// compare, not a repaint. Everything that reaches the pixels is in the list: geometry, colours,
    /// texture identity and version, texts, clips, meshes, the clear colour and the surface size.
    /// A target that keeps its picture (<see cref="IRegionRenderer"/>) is played only the part of
    /// the screen that changed, when the two frames hold the same records in the same order.
    /// </summary>
    public sealed class FrameRecorder : IRenderer
    {
        enum Op { Begin = 1, Triangles, Text, Mesh, PushClip, PopClip }

        sealed class Frame
        {
            public byte[] Data = new byte[64 * 1024];
            public int Length;
            public object[] Objects = new object[256];
            public int ObjectCount;
            public MeshDraw[] Meshes = new MeshDraw[8];
            public int MeshCount;

            public void Clear() { Length = 0; Array.Clear(Objects, 0, ObjectCount); ObjectCount = 0; Array.Clear(Meshes, 0, MeshCount); MeshCount = 0; }
        }

        readonly IRenderer _target;
        Frame _current = new Frame(), _shown = new Frame();
        bool _recording, _force = true, _hasShown;

        public FrameRecorder(IRenderer target) { _target = target ?? throw new ArgumentNullException(nameof(target)); }

        public IRenderer Target => _target;
        public int Width => _target.Width;
        public int Height => _target.Height;
        /// <summary>Frames played into the target.</summary>
        public long FramesPresented { get; private set; }
        /// <summary>Frames that matched the one on screen and were not played.</summary>
        public long FramesSkipped { get; private set; }
        /// <summary>Frames that differed from the one on screen only under something opaque, and were not played.</summary>
        public long FramesHidden { get; private set; }
        /// <summary>Draws of played frames left out because a later draw paints over all they could reach.</summary>
        public long DrawsHidden { get; private set; }
        /// <summary>The triangles of those draws in the last played frame (what reached the target is the frame's triangles less these).</summary>
        public int LastTrianglesHidden { get; private set; }
        /// <summary>Frames played into only the part of the screen that changed.</summary>
        public long FramesPartial { get; private set; }
        /// <summary>The part painted by the last frame played into a part, screen pixels.</summary>
        public Rect LastRegion { get; private set; }
        /// <summary>How many separate rectangles that frame painted (changes far apart are painted apart).</summary>
        public int LastPartCount { get; private set; }
        /// <summary>A changed part larger than this share of the screen repaints the whole (it would save little).</summary>
        public float PartLimit = 0.6f;
        /// <summary>Whether the last ended frame looked different from the one before it (a repaint that was only asked for does not count).</summary>
        public bool LastFrameChanged { get; private set; }
        /// <summary>Whether the last ended frame was played into the target.</summary>
        public bool LastFramePresented { get; private set; }
        /// <summary>What the last recorded frame held: triangles, texts and meshes.</summary>
        public int LastTriangles { get; private set; }
        public int LastTexts { get; private set; }
        public int LastMeshes { get; private set; }
        int _triangles, _texts;

        /// <summary>The next frame is played even if it matches (the window was exposed, restored, or a picture is wanted).</summary>
        public void Invalidate() => _force = true;

        public Vector2 MeasureText(Font font, string text, float size, float spacing) => _target.MeasureText(font, text, size, spacing);

        public bool SaveScreenshot(string path)
        {
            // The picture is read from the frame being drawn: it must be drawn.
            _force = true;
            return _target.SaveScreenshot(path);
        }

        public bool SaveScreenshot(string path, Rect region)
        {
            _force = true;
            return _target.SaveScreenshot(path, region);
        }

        public void BeginFrame(Color clear)
        {
            _current.Clear();
            _recording = true;
            _triangles = 0; _texts = 0;
            WriteOp(Op.Begin);
            Write(clear);
            Write(_target.Width);
            Write(_target.Height);
        }

        public void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, Texture2D texture)
        {
            if (!_recording) return;
            texture ??= Texture2D.White;
            _triangles += indices.Length / 3;
            WriteOp(Op.Triangles);
            Write(AddObject(texture));
            Write(texture.Version);
            Write(texture.Smooth ? 1 : 0);
            Write(vertices.Length);
            Write(indices.Length);
            WriteSpan(MemoryMarshal.AsBytes(vertices));
            WriteSpan(MemoryMarshal.AsBytes(indices));
        }

        public void DrawText(Font font, string text, Vector2 topLeft, float size, float spacing, Color32 color)
        {
            if (!_recording) return;
            _texts++;
            WriteOp(Op.Text);
            Write(AddObject(font));
            Write(AddObject(text));
            Write(topLeft.X); Write(topLeft.Y); Write(size); Write(spacing);
            Write(Unsafe32(color));
        }

        public void DrawMesh(in MeshDraw d)
        {
            if (!_recording || d.Mesh == null) return;
            WriteOp(Op.Mesh);
            var f = _current;
            if (f.MeshCount == f.Meshes.Length) Array.Resize(ref f.Meshes, f.Meshes.Length * 2);
            f.Meshes[f.MeshCount] = d;
            Write(f.MeshCount++);
            Write(AddObject(d.Mesh));
            Write(AddObject(d.Texture));
            Write(d.Texture?.Version ?? 0);
            Write(d.Texture != null && d.Texture.Smooth ? 1 : 0);
            WriteValue(d.Model);
            WriteValue(d.Viewport);
            Write(d.FieldOfView); Write(d.Near); Write(d.Far);
            Write(d.Tint);
            Write(d.Gloss);
            WriteValue(d.LightDirection);
            Write(d.Ambient);
            // The mesh's arrays may be edited in place: their contents count, not just the object.
            Write(d.Mesh.Vertices.Length);
            Write(d.Mesh.Indices.Length);
            WriteSpan(MemoryMarshal.AsBytes(d.Mesh.Vertices.AsSpan()));
            WriteSpan(MemoryMarshal.AsBytes(d.Mesh.Indices.AsSpan()));
        }

        public void PushClip(Rect screenRect)
        {
            if (!_recording) return;
            WriteOp(Op.PushClip);
            WriteValue(screenRect);
        }

        public void PopClip()
        {
            if (!_recording) return;
            WriteOp(Op.PopClip);
        }

        public void EndFrame()
        {
            if (!_recording) return;
            _recording = false;
            LastTriangles = _triangles; LastTexts = _texts; LastMeshes = _current.MeshCount;
            bool same = _hasShown && Same(_current, _shown);
            bool differs = !_hasShown || (!same && !OnlyHiddenChanges(_current, _shown));
            bool changed = _force || differs;
            LastFramePresented = changed;
            LastFrameChanged = differs;
            if (!changed)
            {
                FramesSkipped++;
                // What changed is covered: the pixels on screen are this frame's too.
                if (!same) { (_current, _shown) = (_shown, _current); FramesHidden++; }
                return;
            }
            bool forced = _force;
            _force = false;
            if (!forced && _hasShown && _target is IRegionRenderer kept && kept.KeepsPicture && ChangedRegion(_current, _shown))
            {
                Replay(_current, _parts.Count);
                LastRegion = _parts.Bounds();
                LastPartCount = _parts.Count;
                FramesPartial++;
            }
            else Replay(_current, 0);
            (_current, _shown) = (_shown, _current);
            _hasShown = true;
            FramesPresented++;
        }

        static bool Same(Frame a, Frame b)
        {
            if (a.Length != b.Length || a.ObjectCount != b.ObjectCount) return false;
            if (!a.Data.AsSpan(0, a.Length).SequenceEqual(b.Data.AsSpan(0, b.Length))) return false;
            for (int i = 0; i < a.ObjectCount; i++)
            {
                var x = a.Objects[i];
                var y = b.Objects[i];
                if (ReferenceEquals(x, y)) continue;
                if (x is string s && y is string t && string.Equals(s, t, StringComparison.Ordinal)) continue;
                return false;
            }
            return true;
        }

        // Triangle draws that changed (a pulsing picture under a dialog's card) change no pixel
        // when a later quad covers them whole with fully opaque colour and texels.
        readonly Rect[] _clipStack = new Rect[16];

        bool OnlyHiddenChanges(Frame a, Frame b)
        {
            if (a.Length != b.Length || a.ObjectCount != b.ObjectCount || a.MeshCount != b.MeshCount) return false;
            var da = a.Data; var db = b.Data;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            int p = 0, depth = 0, objects = 0;
            bool dirty = false;
            while (p < a.Length)
            {
                int start = p, firstObject = objects;
                var op = (Op)ReadInt(da, ref p);
                int end = Skip(da, op, p, ref objects);
                if (end < 0 || end > a.Length) return false;
                bool equal = da.AsSpan(start, end - start).SequenceEqual(db.AsSpan(start, end - start));
                for (int i = firstObject; equal && i < objects; i++)
                {
                    var x = a.Objects[i]; var y = b.Objects[i];
                    equal = ReferenceEquals(x, y) || (x is string s && y is string t && string.Equals(s, t, StringComparison.Ordinal));
                }
                if (!equal)
                {
                    if (op != Op.Triangles || ReadTriangleCounts(da, p) != ReadTriangleCounts(db, p)) return false;
                    Bounds(da, p, ref x0, ref y0, ref x1, ref y1);
                    Bounds(db, p, ref x0, ref y0, ref x1, ref y1);
                    dirty = true;
                }
                else if (dirty && op == Op.Triangles && Covers(a, da, p, depth, x0 - 1, y0 - 1, x1 + 1, y1 + 1)) return true;
                if (!FollowClips(da, op, p, ref depth)) return false;
                p = end;
            }
            return false;
        }

        // The screen rectangles that together hold every pixel in which frame a may differ from b
        // (into _parts); false when the whole must be painted. Frames of the same records in the
        // same order count only the records that changed; others, the records between their
        // common start and end.
        bool ChangedRegion(Frame a, Frame b)
        {
            _parts.Clear();
            bool found = a.Length == b.Length && a.ObjectCount == b.ObjectCount && a.MeshCount == b.MeshCount
                && ChangedRecords(a, b);
            if (!found)
            {
                _parts.Clear();
                found = ChangedMiddle(a, b);
            }
            if (!found || _parts.Count == 0) return false;
            // Whole pixels, with a margin for filtering and rounding at the edges.
            int w = _target.Width, h = _target.Height;
            float area = 0;
            for (int i = 0; i < _parts.Count; i++)
            {
                var r = _parts.Boxes[i];
                float rx0 = MathF.Max(0, MathF.Floor(r.XMin) - 2), ry0 = MathF.Max(0, MathF.Floor(r.YMin) - 2);
                float rx1 = MathF.Min(w, MathF.Ceiling(r.XMax) + 2), ry1 = MathF.Min(h, MathF.Ceiling(r.YMax) + 2);
                if (rx1 <= rx0 || ry1 <= ry0) { _parts.RemoveAt(i--); continue; }
                _parts.Boxes[i] = new Rect(rx0, ry0, rx1 - rx0, ry1 - ry0);
                area += (rx1 - rx0) * (ry1 - ry0);
            }
            return _parts.Count > 0 && area <= PartLimit * w * h;
        }

        readonly PartSet _parts = new PartSet();

        /// <summary>
        /// A few rectangles that hold what changed: one that overlaps or nearly touches another
        /// joins it, and beyond <see cref="Max"/> the two whose union wastes least are joined.
        /// </summary>
        sealed class PartSet
        {
            public const int Max = 4;
            // Rectangles this close are painted as one: a pass of its own costs more than the gap.
            const float Near = 16;
            public readonly Rect[] Boxes = new Rect[Max + 1];
            public int Count;

            public void Clear() => Count = 0;

            public void RemoveAt(int i)
            {
                for (int k = i; k < Count - 1; k++) Boxes[k] = Boxes[k + 1];
                Count--;
            }

            public void Add(float x0, float y0, float x1, float y1)
            {
                if (!(x0 <= x1 && y0 <= y1)) return; // nothing was grown
                var box = new Rect(x0, y0, x1 - x0, y1 - y0);
                for (int i = 0; i < Count; i++)
                {
                    if (!Touch(Boxes[i], box)) continue;
                    box = Union(Boxes[i], box);
                    RemoveAt(i);
                    i = -1; // the larger box may now reach others
                }
                Boxes[Count++] = box;
                if (Count <= Max) return;
                int bi = 0, bj = 1;
                float best = float.MaxValue;
                for (int i = 0; i < Count; i++)
                    for (int j = i + 1; j < Count; j++)
                    {
                        float waste = Area(Union(Boxes[i], Boxes[j])) - Area(Boxes[i]) - Area(Boxes[j]);
                        if (waste < best) { best = waste; bi = i; bj = j; }
                    }
                var joined = Union(Boxes[bi], Boxes[bj]);
                RemoveAt(bj);
                RemoveAt(bi);
                Add(joined.XMin, joined.YMin, joined.XMax, joined.YMax);
            }

            public Rect Bounds()
            {
                var b = Boxes[0];
                for (int i = 1; i < Count; i++) b = Union(b, Boxes[i]);
                return b;
            }

            static bool Touch(Rect a, Rect b) => a.XMin <= b.XMax + Near && b.XMin <= a.XMax + Near && a.YMin <= b.YMax + Near && b.YMin <= a.YMax + Near;

            static Rect Union(Rect a, Rect b)
            {
                float x0 = MathF.Min(a.XMin, b.XMin), y0 = MathF.Min(a.YMin, b.YMin);
                return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
            }

            static float Area(Rect r) => r.Width * r.Height;
        }

        // Record starts of a frame (reused; grown when a frame holds more).
        int[] _startsA = new int[256], _startsB = new int[256];

        // Where each record of a frame starts; -1 when the data can't be read.
        int Index(Frame f, ref int[] starts)
        {
            int n = 0, p = 0, objects = 0;
            while (p < f.Length)
            {
                if (n == starts.Length) Array.Resize(ref starts, starts.Length * 2);
                starts[n++] = p;
                int q = p;
                var op = (Op)ReadInt(f.Data, ref q);
                int end = Skip(f.Data, op, q, ref objects);
                if (end <= p || end > f.Length) return -1;
                p = end;
            }
            return n;
        }

        int End(Frame f, int[] starts, int n, int i) => i + 1 < n ? starts[i + 1] : f.Length;

        // Two records draw the same: the same bytes, apart from the indices of the objects they
        // name (which shift when records come or go before them), and the same objects.
        static bool SameRecord(Frame a, int pa, int ea, Frame b, int pb, int eb)
        {
            if (ea - pa != eb - pb) return false;
            var da = a.Data; var db = b.Data;
            int qa = pa, qb = pb;
            var op = (Op)ReadInt(da, ref qa);
            if ((Op)ReadInt(db, ref qb) != op) return false;
            // Words of the body that name objects (or a mesh draw's slot) rather than hold values.
            int named = op switch { Op.Triangles => 1, Op.Text => 2, Op.Mesh => 3, _ => 0 };
            int skip = op == Op.Mesh ? 1 : 0;
            for (int k = skip; k < named; k++)
            {
                var x = Obj(a, ReadAt(da, qa + 4 * k)); var y = Obj(b, ReadAt(db, qb + 4 * k));
                if (!(ReferenceEquals(x, y) || (x is string s && y is string t && string.Equals(s, t, StringComparison.Ordinal)))) return false;
            }
            int body = qa + 4 * named - pa;
            return da.AsSpan(pa + body, ea - pa - body).SequenceEqual(db.AsSpan(pb + body, eb - pb - body));
        }

        static object Obj(Frame f, int i) => (uint)i < (uint)f.ObjectCount ? f.Objects[i] : null;

        static int ReadAt(byte[] data, int p) => MemoryMarshal.Read<int>(data.AsSpan(p));

        bool ChangedMiddle(Frame a, Frame b)
        {
            int na = Index(a, ref _startsA), nb = Index(b, ref _startsB);
            if (na <= 0 || nb <= 0) return false;
            int head = 0;
            while (head < na && head < nb && SameRecord(a, _startsA[head], End(a, _startsA, na, head), b, _startsB[head], End(b, _startsB, nb, head))) head++;
            int tail = 0;
            while (tail < na - head && tail < nb - head)
            {
                int ia = na - 1 - tail, ib = nb - 1 - tail;
                if (!SameRecord(a, _startsA[ia], End(a, _startsA, na, ia), b, _startsB[ib], End(b, _startsB, nb, ib))) break;
                tail++;
            }
            // Between them, records that match are passed by in pairs; a few that came or went are
            // found by looking a little ahead, and the rest changed in place.
            int i = head, j = head, ea = na - tail, eb = nb - tail;
            while (i < ea || j < eb)
            {
                if (i < ea && j < eb && SameRecord(a, _startsA[i], End(a, _startsA, na, i), b, _startsB[j], End(b, _startsB, nb, j))) { i++; j++; continue; }
                int came = 0, went = 0;
                for (int k = 1; k <= LookAhead && came == 0 && went == 0; k++)
                {
                    if (i < ea && j + k < eb && SameRecord(a, _startsA[i], End(a, _startsA, na, i), b, _startsB[j + k], End(b, _startsB, nb, j + k))) came = k;
                    else if (j < eb && i + k < ea && SameRecord(a, _startsA[i + k], End(a, _startsA, na, i + k), b, _startsB[j], End(b, _startsB, nb, j))) went = k;
                }
                if (came > 0) { for (int k = 0; k < came; k++) if (!AddDraw(b, _startsB[j + k], null, 0)) return false; j += came; continue; }
                if (went > 0) { for (int k = 0; k < went; k++) if (!AddDraw(a, _startsA[i + k], null, 0)) return false; i += went; continue; }
                if (i < ea && j < eb)
                {
                    int pa = _startsA[i], pb = _startsB[j];
                    var opA = (Op)ReadAt(a.Data, pa);
                    var opB = (Op)ReadAt(b.Data, pb);
                    if (opA == Op.PushClip && opB == Op.PushClip)
                    {
                        // A clip that moved: what it holds may change inside the old and the new rectangle.
                        pa += 4; pb += 4;
                        AddRect(Read<Rect>(a.Data, ref pa));
                        AddRect(Read<Rect>(b.Data, ref pb));
                    }
                    else if (!AddDraw(a, pa, b, pb)) return false;
                    i++; j++;
                }
                else if (i < ea) { if (!AddDraw(a, _startsA[i++], null, 0)) return false; }
                else if (!AddDraw(b, _startsB[j++], null, 0)) return false;
            }
            return true;
        }

        /// <summary>Records looked ahead for the one that came or went between two frames.</summary>
        const int LookAhead = 8;

        void AddRect(Rect r) => _parts.Add(r.XMin, r.YMin, r.XMax, r.YMax);

        // The pixels of a record (and of the one it became, when given) as one part; false as DrawBounds.
        bool AddDraw(Frame f, int start, Frame g, int gStart)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            if (!DrawBounds(f, start, ref x0, ref y0, ref x1, ref y1) || (g != null && !DrawBounds(g, gStart, ref x0, ref y0, ref x1, ref y1))) return false;
            _parts.Add(x0, y0, x1, y1);
            return true;
        }

        // The pixels one record may paint; false for a record that paints nothing itself but changes
        // what later ones paint (a clip, the frame's start): then the whole is painted.
        bool DrawBounds(Frame f, int start, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            int p = start;
            var op = (Op)ReadInt(f.Data, ref p);
            switch (op)
            {
                case Op.Triangles: Bounds(f.Data, p, ref x0, ref y0, ref x1, ref y1); return true;
                case Op.Text: TextBounds(f, f.Data, p, ref x0, ref y0, ref x1, ref y1); return true;
                case Op.Mesh: Grow(MeshBounds(f, f.Data, p), ref x0, ref y0, ref x1, ref y1); return true;
                default: return false;
            }
        }

        bool ChangedRecords(Frame a, Frame b)
        {
            var da = a.Data; var db = b.Data;
            int p = 0, objects = 0;
            while (p < a.Length)
            {
                int start = p, firstObject = objects, objectsB = objects;
                var op = (Op)ReadInt(da, ref p);
                int q = start;
                if ((Op)ReadInt(db, ref q) != op) return false;
                int end = Skip(da, op, p, ref objects);
                if (end < 0 || end > a.Length || Skip(db, op, p, ref objectsB) != end || objectsB != objects) return false;
                bool equal = da.AsSpan(start, end - start).SequenceEqual(db.AsSpan(start, end - start));
                for (int i = firstObject; equal && i < objects; i++)
                {
                    var x = a.Objects[i]; var y = b.Objects[i];
                    equal = ReferenceEquals(x, y) || (x is string s && y is string t && string.Equals(s, t, StringComparison.Ordinal));
                }
                if (!equal)
                {
                    float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
                    switch (op)
                    {
                        case Op.Triangles:
                            Bounds(da, p, ref x0, ref y0, ref x1, ref y1);
                            Bounds(db, p, ref x0, ref y0, ref x1, ref y1);
                            break;
                        case Op.Text:
                            TextBounds(a, da, p, ref x0, ref y0, ref x1, ref y1);
                            TextBounds(b, db, p, ref x0, ref y0, ref x1, ref y1);
                            break;
                        case Op.Mesh:
                            Grow(MeshBounds(a, da, p), ref x0, ref y0, ref x1, ref y1);
                            Grow(MeshBounds(b, db, p), ref x0, ref y0, ref x1, ref y1);
                            break;
                        case Op.PushClip:
                            // What the clip holds may change inside the old and the new rectangle.
                            q = p;
                            AddRect(Read<Rect>(da, ref q));
                            q = p;
                            AddRect(Read<Rect>(db, ref q));
                            break;
                        default:
                            return false; // the clear colour or the surface changed
                    }
                    _parts.Add(x0, y0, x1, y1);
                }
                p = end;
            }
            return true;
        }

        static void Grow(Rect r, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            x0 = MathF.Min(x0, r.XMin); y0 = MathF.Min(y0, r.YMin);
            x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }

        // A text's pixels: its measured width from its top left, grown by a size on every side
        // (glyphs overhang their advance, descenders and accents leave the line).
        void TextBounds(Frame f, byte[] data, int p, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            var font = (Font)f.Objects[ReadInt(data, ref p)];
            var text = (string)f.Objects[ReadInt(data, ref p)];
            float x = Read<float>(data, ref p), y = Read<float>(data, ref p), size = Read<float>(data, ref p), spacing = Read<float>(data, ref p);
            float width = string.IsNullOrEmpty(text) ? 0 : _target.MeasureText(font, text, size, spacing).X;
            Grow(new Rect(x - size, y - 2 * size, width + 2 * size, 3 * size), ref x0, ref y0, ref x1, ref y1);
        }

        // Within the bounds a changed text counts (see TextBounds); measured only when its line crosses the part.
        bool TextOutside(Font font, string text, float x, float y, float size, float spacing, Rect r)
        {
            if (y + size < r.YMin || y - 2 * size > r.YMax || x - size > r.XMax) return true;
            if (x + size >= r.XMin || string.IsNullOrEmpty(text)) return false;
            return x + _target.MeasureText(font, text, size, spacing).X + size < r.XMin;
        }

        static bool Outside(ReadOnlySpan<Vertex> verts, Rect r)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var v in verts)
            {
                x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
                y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
            }
            return x1 < r.XMin || x0 > r.XMax || y1 < r.YMin || y0 > r.YMax;
        }

        static bool Outside(Rect a, Rect r) => a.XMax < r.XMin || a.XMin > r.XMax || a.YMax < r.YMin || a.YMin > r.YMax;

        // The end of the record whose body starts at p (just past its op), counting the objects it names.
        static int Skip(byte[] data, Op op, int p, ref int objects)
        {
            switch (op)
            {
                case Op.Begin: return p + Align(Unsafe.SizeOf<Color>()) + 8;
                case Op.Triangles:
                {
                    objects++;
                    var (vc, ic) = ReadTriangleCounts(data, p);
                    return p + 20 + Align(vc * Unsafe.SizeOf<Vertex>()) + ic * 4;
                }
                case Op.Text: objects += 2; return p + 7 * 4;
                case Op.Mesh:
                {
                    objects += 2;
                    int q = p + MeshCountsOffset;
                    int vc = ReadInt(data, ref q), ic = ReadInt(data, ref q);
                    return q + Align(vc * Unsafe.SizeOf<Vertex3D>()) + ic * 4;
                }
                case Op.PushClip: return p + Align(Unsafe.SizeOf<Rect>());
                case Op.PopClip: return p;
                default: return -1;
            }
        }

        // The pixels of a mesh record whose body starts at p, from the vertices as recorded (the
        // mesh's own arrays may have been edited since).
        static Rect MeshBounds(Frame f, byte[] data, int p)
        {
            var d = f.Meshes[ReadAt(data, p)];
            int q = p + MeshCountsOffset;
            int vc = ReadInt(data, ref q);
            ReadInt(data, ref q);
            return MeshShading.ScreenBounds(d, MemoryMarshal.Cast<byte, Vertex3D>(data.AsSpan(q, vc * Unsafe.SizeOf<Vertex3D>())));
        }

        static readonly int MeshCountsOffset = 5 * 4 + Unsafe.SizeOf<Matrix4x4>() + Unsafe.SizeOf<Rect>() + 3 * 4 + Unsafe.SizeOf<Color>() + 4 + Unsafe.SizeOf<Vector3>() + 4;

        static (int, int) ReadTriangleCounts(byte[] data, int p)
        {
            p += 12; // texture, version, filter
            return (ReadInt(data, ref p), ReadInt(data, ref p));
        }

        static ReadOnlySpan<Vertex> Vertices(byte[] data, int p, int vc) =>
            MemoryMarshal.Cast<byte, Vertex>(data.AsSpan(p + 20, vc * Unsafe.SizeOf<Vertex>()));

        static void Bounds(byte[] data, int p, ref float x0, ref float y0, ref float x1, ref float y1)
        {
            var (vc, _) = ReadTriangleCounts(data, p);
            foreach (var v in Vertices(data, p, vc))
            {
                x0 = MathF.Min(x0, v.Position.X); x1 = MathF.Max(x1, v.Position.X);
                y0 = MathF.Min(y0, v.Position.Y); y1 = MathF.Max(y1, v.Position.Y);
            }
        }

        // Whether one quad of this draw (two triangles splitting an axis-aligned rectangle) paints
        // every pixel of the rectangle opaque, inside the clip in force.
        bool Covers(Frame f, byte[] data, int p, int depth, float x0, float y0, float x1, float y1)
        {
            if (depth > 0)
            {
                var c = _clipStack[depth - 1];
                if (c.XMin > x0 || c.YMin > y0 || c.XMax < x1 || c.YMax < y1) return false;
            }
            var tex = (Texture2D)f.Objects[ReadInt(data, ref p)];
            p -= 4;
            var (vc, ic) = ReadTriangleCounts(data, p);
            var verts = Vertices(data, p, vc);
            var idx = MemoryMarshal.Cast<byte, int>(data.AsSpan(p + 20 + Align(vc * Unsafe.SizeOf<Vertex>()), ic * 4));
            for (int i = 0; i + 6 <= idx.Length; i += 6)
            {
                float qx0 = float.MaxValue, qy0 = float.MaxValue, qx1 = float.MinValue, qy1 = float.MinValue;
                float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
                bool opaque = true;
                for (int k = 0; k < 6; k++)
                {
                    int j = idx[i + k];
                    if ((uint)j >= (uint)verts.Length) return false;
                    var v = verts[j];
                    if (v.Color.A != 255) opaque = false;
                    qx0 = MathF.Min(qx0, v.Position.X); qx1 = MathF.Max(qx1, v.Position.X);
                    qy0 = MathF.Min(qy0, v.Position.Y); qy1 = MathF.Max(qy1, v.Position.Y);
                    u0 = MathF.Min(u0, v.UV.X); u1 = MathF.Max(u1, v.UV.X);
                    v0 = MathF.Min(v0, v.UV.Y); v1 = MathF.Max(v1, v.UV.Y);
                }
                if (!opaque || qx0 > x0 || qy0 > y0 || qx1 < x1 || qy1 < y1) continue;
                if (SplitsRectangle(verts, idx.Slice(i, 6), qx0, qy0, qx1, qy1) && OpaqueTexels(tex, u0, v0, u1, v1)) return true;
            }
            return false;
        }

        static bool SplitsRectangle(ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> six, float x0, float y0, float x1, float y1)
        {
            // Each triangle leaves out one corner; the pair covers the rectangle when those are opposite.
            int missA = MissingCorner(verts, six.Slice(0, 3), x0, y0, x1, y1);
            int missB = MissingCorner(verts, six.Slice(3, 3), x0, y0, x1, y1);
            return missA >= 0 && missB >= 0 && (missA ^ missB) == 3;
        }

        // Corners numbered by bits (x at max: 1, y at max: 2); -1 unless three distinct corners.
        static int MissingCorner(ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> three, float x0, float y0, float x1, float y1)
        {
            int seen = 0;
            foreach (int j in three)
            {
                var q = verts[j].Position;
                int bx = q.X == x0 ? 0 : q.X == x1 ? 1 : -1, by = q.Y == y0 ? 0 : q.Y == y1 ? 2 : -1;
                if (bx < 0 || by < 0) return -1;
                seen |= 1 << (bx | by);
            }
            if (System.Numerics.BitOperations.PopCount((uint)seen) != 3) return -1;
            return System.Numerics.BitOperations.TrailingZeroCount(~seen & 0xF);
        }

        // Every texel a filtered sample of this UV range can reach is fully opaque (the whole
        // texture when the range reaches an edge, where sampling may wrap round).
        static bool OpaqueTexels(Texture2D t, float u0, float v0, float u1, float v1)
        {
            if (!float.IsFinite(u0) || !float.IsFinite(u1) || !float.IsFinite(v0) || !float.IsFinite(v1)) return false;
            int w = t.Width, h = t.Height;
            int cx0 = (int)MathF.Floor(u0 * w) - 1, cx1 = (int)MathF.Ceiling(u1 * w);
            int ry0 = (int)MathF.Floor((1 - v1) * h) - 1, ry1 = (int)MathF.Ceiling((1 - v0) * h);
            if (cx0 < 0 || ry0 < 0 || cx1 >= w || ry1 >= h) { cx0 = 0; ry0 = 0; cx1 = w - 1; ry1 = h - 1; }
            return t.Opaque(cx0, ry0, cx1, ry1);
        }

        // Plays a frame into the target: the whole, or only a part of the screen (draws wholly
        // outside it are left out; the target keeps what it showed there).
        // Several parts are played one after the other within the frame, each over its own rectangle.
        void Replay(Frame f, int parts)
        {
            LastTrianglesHidden = 0;
            int pass = 0;
            do Replay(f, parts == 0 ? null : _parts.Boxes[pass], pass);
            while (++pass < parts);
            _target.EndFrame();
        }

        void Replay(Frame f, Rect? part, int pass)
        {
            int p = 0;
            var data = f.Data;
            var area = part ?? new Rect(0, 0, _target.Width, _target.Height);
            int cover = LastCover(f, area.XMin, area.YMin, area.XMax, area.YMax);
            while (p < f.Length)
            {
                int start = p;
                var op = (Op)ReadInt(data, ref p);
                // Under the cover nothing shows: a software renderer would spend its fill on it all the same.
                if (start < cover && op is Op.Triangles or Op.Text or Op.Mesh)
                {
                    int objects = 0;
                    if (op == Op.Triangles && pass == 0) LastTrianglesHidden += ReadTriangleCounts(data, p).Item2 / 3;
                    p = Skip(data, op, p, ref objects);
                    DrawsHidden++;
                    continue;
                }
                switch (op)
                {
                    case Op.Begin:
                    {
                        var clear = Read<Color>(data, ref p);
                        p += 8; // surface size: compared, not replayed
                        if (part is not Rect region) _target.BeginFrame(clear);
                        else if (pass == 0) ((IRegionRenderer)_target).BeginFrame(clear, region);
                        else ((IRegionRenderer)_target).BeginPart(region);
                        break;
                    }
                    case Op.Triangles:
                    {
                        var tex = (Texture2D)f.Objects[ReadInt(data, ref p)];
                        p += 8; // version, filter
                        int vc = ReadInt(data, ref p), ic = ReadInt(data, ref p);
                        var verts = MemoryMarshal.Cast<byte, Vertex>(data.AsSpan(p, vc * Unsafe.SizeOf<Vertex>()));
                        p += Align(vc * Unsafe.SizeOf<Vertex>());
                        var idx = MemoryMarshal.Cast<byte, int>(data.AsSpan(p, ic * 4));
                        p += ic * 4;
                        if (part is Rect r && Outside(verts, r)) break;
                        // Wholly clear (a node that only takes taps, a fade at its start): blending it changes no pixel.
                        if (Clear(verts)) { DrawsHidden++; if (pass == 0) LastTrianglesHidden += ic / 3; break; }
                        _target.DrawTriangles(verts, idx, tex);
                        break;
                    }
                    case Op.Text:
                    {
                        var font = (Font)f.Objects[ReadInt(data, ref p)];
                        var text = (string)f.Objects[ReadInt(data, ref p)];
                        var x = Read<float>(data, ref p); var y = Read<float>(data, ref p);
                        var size = Read<float>(data, ref p); var spacing = Read<float>(data, ref p);
                        var c = Read<Color32>(data, ref p);
                        if (part is Rect r && TextOutside(font, text, x, y, size, spacing, r)) break;
                        _target.DrawText(font, text, new Vector2(x, y), size, spacing, c);
                        break;
                    }
                    case Op.Mesh:
                    {
                        var bounds = MeshBounds(f, data, p);
                        int index = ReadInt(data, ref p);
                        p += 4 * 4; // mesh, texture, version, filter
                        p += Unsafe.SizeOf<Matrix4x4>() + Unsafe.SizeOf<Rect>() + 3 * 4 + Unsafe.SizeOf<Color>() + 4 + Unsafe.SizeOf<Vector3>() + 4;
                        int vc = ReadInt(data, ref p), ic = ReadInt(data, ref p);
                        p += Align(vc * Unsafe.SizeOf<Vertex3D>()) + ic * 4;
                        if (part is Rect r && Outside(bounds, r)) break;
                        _target.DrawMesh(f.Meshes[index]);
                        break;
                    }
                    case Op.PushClip:
                        _target.PushClip(Read<Rect>(data, ref p));
                        break;
                    case Op.PopClip:
                        _target.PopClip();
                        break;
                    default:
                        throw new InvalidOperationException("FrameRecorder: unknown draw record " + (int)op);
                }
            }
        }

        static int Align(int n) => (n + 3) & ~3;

        static bool Clear(ReadOnlySpan<Vertex> verts)
        {
            foreach (var v in verts) if (v.Color.A != 0) return false;
            return true;
        }

        // Where the last draw that paints the whole area opaque starts (0: none). A screen changing under its
        // loading cover, or under a dialog's full-screen backdrop, is painted over every frame.
        int LastCover(Frame f, float x0, float y0, float x1, float y1)
        {
            var data = f.Data;
            int p = 0, depth = 0, objects = 0, found = 0;
            while (p < f.Length)
            {
                int start = p;
                var op = (Op)ReadInt(data, ref p);
                int end = Skip(data, op, p, ref objects);
                if (end <= start || end > f.Length) return 0;
                if (op == Op.Triangles && CoversBox(data, p, x0, y0, x1, y1) && Covers(f, data, p, depth, x0, y0, x1, y1)) found = start;
                else if (!FollowClips(data, op, p, ref depth)) return found;
                p = end;
            }
            return found;
        }

        // A quick look before the quads: the draw's vertices reach every side of the area.
        static bool CoversBox(byte[] data, int p, float x0, float y0, float x1, float y1)
        {
            float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
            Bounds(data, p, ref bx0, ref by0, ref bx1, ref by1);
            return bx0 <= x0 && by0 <= y0 && bx1 >= x1 && by1 >= y1;
        }

        // The clips in force as a frame's records are walked (into _clipStack); false when they nest too deep to follow.
        bool FollowClips(byte[] data, Op op, int p, ref int depth)
        {
            if (op == Op.PushClip)
            {
                if (depth == _clipStack.Length) return false;
                _clipStack[depth] = Clipped(Read<Rect>(data, ref p), depth);
                depth++;
            }
            else if (op == Op.PopClip && depth > 0) depth--;
            return true;
        }

        // A clip as it acts: inside the one around it.
        Rect Clipped(Rect r, int depth)
        {
            if (depth == 0) return r;
            var o = _clipStack[depth - 1];
            float cx0 = MathF.Max(o.XMin, r.XMin), cy0 = MathF.Max(o.YMin, r.YMin);
            return new Rect(cx0, cy0, MathF.Max(0, MathF.Min(o.XMax, r.XMax) - cx0), MathF.Max(0, MathF.Min(o.YMax, r.YMax) - cy0));
        }

        int AddObject(object o)
        {
            var f = _current;
            if (f.ObjectCount == f.Objects.Length) Array.Resize(ref f.Objects, f.Objects.Length * 2);
            f.Objects[f.ObjectCount] = o;
            return f.ObjectCount++;
        }

        static int Unsafe32(Color32 c) => c.R | c.G << 8 | c.B << 16 | c.A << 24;

        void Ensure(int more)
        {
            var f = _current;
            if (f.Length + more <= f.Data.Length) return;
            int size = f.Data.Length * 2;
            while (size < f.Length + more) size *= 2;
            Array.Resize(ref f.Data, size);
        }

        void WriteOp(Op op) => Write((int)op);
        void Write(int v) => WriteValue(v);
        void Write(float v) => WriteValue(v);
        void Write(Color v) => WriteValue(v);

        void WriteValue<T>(T v) where T : unmanaged
        {
            int n = Align(Unsafe.SizeOf<T>());
            Ensure(n);
            MemoryMarshal.Write(_current.Data.AsSpan(_current.Length), in v);
            _current.Length += n;
        }

        void WriteSpan(ReadOnlySpan<byte> bytes)
        {
            int n = Align(bytes.Length);
            Ensure(n);
            bytes.CopyTo(_current.Data.AsSpan(_current.Length));
            // Padding is zeroed so equal frames compare equal byte for byte.
            _current.Data.AsSpan(_current.Length + bytes.Length, n - bytes.Length).Clear();
            _current.Length += n;
        }

        static int ReadInt(byte[] data, ref int p) => Read<int>(data, ref p);

        static T Read<T>(byte[] data, ref int p) where T : unmanaged
        {
            var v = MemoryMarshal.Read<T>(data.AsSpan(p));
            p += Align(Unsafe.SizeOf<T>());
            return v;
        }
    }
}
