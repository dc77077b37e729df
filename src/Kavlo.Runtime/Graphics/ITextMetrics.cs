using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>How wide and high a text is drawn: what layout needs of a renderer.</summary>
    public interface ITextMetrics
    {
        Vector2 MeasureText(Font font, string text, float size, float spacing);
    }
}
