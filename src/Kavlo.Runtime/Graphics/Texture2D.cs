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

        /// <summary>A white texture for graphics without a picture, shared by every engine.</summary>
        public static readonly Texture2D White = MakeWhite();

        static Texture2D MakeWhite()
        {
            var white = new Texture2D(4, 4, "white");
            Array.Fill(white.Pixels, new Color32(255, 255, 255, 255));
            white.Apply();
            return white;
        }

        internal override void DestroyNow() { IsDestroyed = true; ReleaseNative(); }
    }
}
