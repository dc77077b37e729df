using System.Numerics;

namespace Kavlo.Runtime
{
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
        /// <summary>Writes the part of the last rendered frame inside region (screen pixels, origin bottom-left) as a PNG.</summary>
        bool SaveScreenshot(string path, Rect region);
    }
}
