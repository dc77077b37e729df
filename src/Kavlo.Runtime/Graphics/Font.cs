using System.Numerics;

namespace Kavlo.Runtime
{
    /// <summary>A font file (TTF) drawn at any size.</summary>
    public sealed class Font
    {
        public string Path { get; }
        public string Name { get; }
        public Font(string path, string name) { Path = path; Name = name; }
    }
}
