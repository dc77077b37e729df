using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>Pixels in memory; drivers upload them to the GPU and re-upload when Version changes.</summary>
    public sealed class Texture2D : EngineObject
    {
        public int Width { get; }
        public int Height { get; }
        public Color32[] Pixels { get; }
        public int Version { get; private set; }
        /// <summary>Driver-owned GPU handle.</summary>
        public object NativeHandle;
        public bool Smooth = true;

        public Texture2D(int width, int height, string name = "")
        {
            Width = Math.Max(1, width); Height = Math.Max(1, height);
            Pixels = new Color32[Width * Height];
            Name = name;
        }

        /// <summary>A texture over pixels made elsewhere (a decoder thread); the array is taken, not copied.</summary>
        public Texture2D(int width, int height, Color32[] pixels, string name = "")
        {
            if (width < 1 || height < 1 || pixels == null || pixels.Length != width * height)
                throw new ArgumentException("pixels do not match " + width + "x" + height);
            Width = width; Height = height;
            Pixels = pixels;
            Name = name;
            Version = 1;
        }

        int _holders;

        /// <summary>Views showing the texture (images count themselves in and out).</summary>
        public int Holders => _holders;

        /// <summary>Called when the last holder lets go; a shared texture's owner frees it there.</summary>
        public Action<Texture2D> Unused;

        public void Retain() => _holders++;

        public void Release()
        {
            if (_holders <= 0) return;
            if (--_holders == 0) Unused?.Invoke(this);
        }

        /// <summary>Frees the driver's copy in video memory; drawing the texture again uploads it anew.</summary>
        public void ReleaseNative()
        {
            var handle = NativeHandle;
            NativeHandle = null;
            (handle as IDisposable)?.Dispose();
        }

        /// <summary>Row 0 is the top row.</summary>
        public void SetPixel(int x, int y, Color32 c) { if ((uint)x < Width && (uint)y < Height) Pixels[y * Width + x] = c; }
        public Color32 GetPixel(int x, int y) => (uint)x < Width && (uint)y < Height ? Pixels[y * Width + x] : default;
        public void Apply() => Version++;

        static Texture2D _white;
        public static Texture2D White
        {
            get
            {
                if (_white == null)
                {
                    _white = new Texture2D(4, 4, "white");
                    Array.Fill(_white.Pixels, new Color32(255, 255, 255, 255));
                    _white.Apply();
                }
                return _white;
            }
        }

        internal override void DestroyNow() { IsDestroyed = true; ReleaseNative(); }
    }

    /// <summary>A part of a texture with a border for nine-slicing, a pivot and pixels per unit.</summary>
    public sealed class Sprite : EngineObject
    {
        public Texture2D Texture;
        /// <summary>Pixel rectangle in the texture, origin top-left.</summary>
        public Rect TextureRect;
        /// <summary>Left, bottom, right, top borders in pixels.</summary>
        public Vector4 Border;
        public Vector2 Pivot = new Vector2(0.5f, 0.5f);
        public float PixelsPerUnit = 100f;

        public Sprite(Texture2D texture, string name = null)
        {
            Texture = texture;
            TextureRect = new Rect(0, 0, texture.Width, texture.Height);
            Name = name ?? texture.Name;
        }

        public Vector2 Size => TextureRect.Size;
        internal override void DestroyNow() => IsDestroyed = true;
    }

    /// <summary>A font file (TTF) drawn at any size.</summary>
    public sealed class Font
    {
        public string Path { get; }
        public string Name { get; }
        public Font(string path, string name) { Path = path; Name = name; }
        public static Font Default;
    }

    public struct Vertex
    {
        /// <summary>Screen pixels, origin bottom-left, y up.</summary>
        public Vector2 Position;
        public Vector2 UV;
        public Color32 Color;
        public Vertex(Vector2 p, Vector2 uv, Color32 c) { Position = p; UV = uv; Color = c; }
    }

    /// <summary>How wide and high a text is drawn: what layout needs of a renderer.</summary>
    public interface ITextMetrics
    {
        Vector2 MeasureText(Font font, string text, float size, float spacing);
    }

    /// <summary>What a driver draws with. All coordinates are screen pixels, origin bottom-left, y up.</summary>
    public interface IRenderer : ITextMetrics
    {
        int Width { get; }
        int Height { get; }
        void BeginFrame(Color clear);
        void DrawTriangles(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, Texture2D texture);
        void DrawText(Font font, string text, Vector2 topLeft, float size, float spacing, Color32 color);
        /// <summary>A lit 3D mesh in perspective inside its viewport, over what was drawn before.</summary>
        void DrawMesh(in MeshDraw draw);
        /// <summary>Clip later draws to a rectangle (intersected with the current clip).</summary>
        void PushClip(Rect screenRect);
        void PopClip();
        void EndFrame();
        /// <summary>Writes the last rendered frame as a PNG; false when the driver can't.</summary>
        bool SaveScreenshot(string path);
    }

    /// <summary>Renderer without a GPU: deterministic text metrics, counts what would be drawn.</summary>
    public sealed class NullRenderer : IRenderer
    {
        public int Width { get; set; }
        public int Height { get; set; }
        public int TrianglesDrawn { get; private set; }
        public int TextsDrawn { get; private set; }
        public int MeshesDrawn { get; private set; }
        public readonly List<string> TextLog = new List<string>();
        /// <summary>The mesh draws of the last frame (kept only when <see cref="RecordMeshes"/> is set).</summary>
        public readonly List<MeshDraw> MeshLog = new List<MeshDraw>();
        public bool RecordMeshes;
        public bool RecordTexts;
        int _clipDepth;

        public NullRenderer(int w, int h) { Width = w; Height = h; }

        public void BeginFrame(Color clear)
        {
            TrianglesDrawn = 0; TextsDrawn = 0; MeshesDrawn = 0;
            if (RecordTexts) TextLog.Clear();
            if (RecordMeshes) MeshLog.Clear();
        }

        public void DrawMesh(in MeshDraw draw)
        {
            MeshesDrawn++;
            TrianglesDrawn += draw.Mesh.Indices.Length / 3;
            if (RecordMeshes) MeshLog.Add(draw);
        }
        public void DrawTriangles(ReadOnlySpan<Vertex> v, ReadOnlySpan<int> i, Texture2D t) => TrianglesDrawn += i.Length / 3;
        public void DrawText(Font f, string text, Vector2 p, float size, float spacing, Color32 c)
        {
            TextsDrawn++;
            if (RecordTexts) TextLog.Add(text);
        }

        /// <summary>Each character is half the font size wide; lines are the font size high.</summary>
        public Vector2 MeasureText(Font f, string text, float size, float spacing)
        {
            if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
            return new Vector2(text.Length * size * 0.5f + Math.Max(0, text.Length - 1) * spacing, size);
        }

        public void PushClip(Rect r) => _clipDepth++;
        public void PopClip() => _clipDepth--;
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
    }
}
