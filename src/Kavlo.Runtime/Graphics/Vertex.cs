/*
 * Groups one vertex's data in a mutable struct, so assignment copies every field.
 */
using System.Numerics;

namespace Kavlo.Runtime
{
    public struct Vertex
    {
        /// <summary>Screen pixels, origin bottom-left, y up.</summary>
        public Vector2 Position;
        public Vector2 UV;
        /// <summary>
        /// Alpha is 0 in a default vertex.
        /// </summary>
        public Color32 Color;
        public Vertex(Vector2 p, Vector2 uv, Color32 c) { Position = p; UV = uv; Color = c; }
    }
}
