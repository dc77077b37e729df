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
            bool changed = _force || !_hasShown || !Same(_current, _shown);
            LastFramePresented = changed;
            if (!changed) { FramesSkipped++; return; }
            _force = false;
            Replay(_current);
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

        void Replay(Frame f)
        {
            int p = 0;
            var data = f.Data;
            while (p < f.Length)
            {
                var op = (Op)ReadInt(data, ref p);
                switch (op)
                {
                    case Op.Begin:
                    {
                        var clear = Read<Color>(data, ref p);
                        p += 8; // surface size: compared, not replayed
                        _target.BeginFrame(clear);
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
                        _target.DrawText(font, text, new Vector2(x, y), size, spacing, c);
                        break;
                    }
                    case Op.Mesh:
                    {
                        int index = ReadInt(data, ref p);
                        p += 4 * 4; // mesh, texture, version, filter
                        p += Unsafe.SizeOf<Matrix4x4>() + Unsafe.SizeOf<Rect>() + 3 * 4 + Unsafe.SizeOf<Color>() + 4 + Unsafe.SizeOf<Vector3>() + 4;
                        int vc = ReadInt(data, ref p), ic = ReadInt(data, ref p);
                        p += Align(vc * Unsafe.SizeOf<Vertex3D>()) + ic * 4;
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
            _target.EndFrame();
        }

        static int Align(int n) => (n + 3) & ~3;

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
