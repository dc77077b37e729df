using System.Numerics;

namespace Kavlo.Runtime
{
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
}
