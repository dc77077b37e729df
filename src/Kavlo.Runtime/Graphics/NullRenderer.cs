using System.Numerics;

namespace Kavlo.Runtime
{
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

        /// <summary>The regions asked for by cropped screenshots, in order (no picture is written).</summary>
        public readonly List<Rect> ScreenshotRegions = new List<Rect>();
        public bool SaveScreenshot(string path, Rect region)
        {
            ScreenshotRegions.Add(region);
            return false;
        }
    }
}
