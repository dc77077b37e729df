using System.Numerics;
using System.Runtime.InteropServices;
using K4os.Compression.LZ4;

namespace Kavlo.Runtime
{
    /// <summary>
    /// Pixels in memory; drivers upload them to the GPU and re-upload when Version changes. A picture
    /// made once and kept (painted art) can be packed: its pixels are held compressed and decoded when
    /// they are uploaded or read.
    /// </summary>
    public sealed class Texture2D : EngineObject
    {
        public int Width { get; }
        public int Height { get; }
        public int Version { get; private set; }
        /// <summary>Driver-owned GPU handle.</summary>
        public object NativeHandle;
        public bool Smooth = true;

        public Texture2D(int width, int height, string name = "")
        {
            Width = Math.Max(1, width); Height = Math.Max(1, height);
            _pixels = new Color32[Width * Height];
            Name = name;
        }

        /// <summary>A texture over pixels made elsewhere (a decoder thread); the array is taken, not copied.</summary>
        public Texture2D(int width, int height, Color32[] pixels, string name = "")
        {
            if (width < 1 || height < 1 || pixels == null || pixels.Length != width * height)
                throw new ArgumentException("pixels do not match " + width + "x" + height);
            Width = width; Height = height;
            _pixels = pixels;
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

        Color32[] _pixels;
        // While packed: the pixels compressed, and one bit a texel set where it is opaque.
        byte[] _packed;
        ulong[] _opaque;
        readonly object _gate = new object();

        /// <summary>The pixels, to read or write (row 0 at the top); a packed texture is unpacked for good.</summary>
        public Color32[] Pixels => Volatile.Read(ref _pixels) ?? Unpack();

        /// <summary>Whether the pixels are held compressed.</summary>
        public bool IsPacked => Volatile.Read(ref _pixels) == null;

        /// <summary>Bytes the pixels take while kept: the compressed size when packed.</summary>
        public long KeptBytes { get { lock (_gate) return _pixels != null ? (long)_pixels.Length * 4 : _packed.Length + (_opaque?.Length ?? 0) * 8L; } }

        /// <summary>
        /// Holds the pixels compressed from now on, for a picture that is kept but seldom read (its GPU copy
        /// is what is drawn). One that would not shrink by a quarter stays as it is.
        /// </summary>
        public void Pack()
        {
            lock (_gate)
            {
                if (_pixels == null || !TryPack(_pixels)) return;
                Volatile.Write(ref _pixels, null);
            }
        }

        /// <summary>Writes every pixel of a picture being made (row 0 at the top).</summary>
        public delegate void PixelFill(Span<Color32> pixels);

        /// <summary>
        /// A texture of pixels painted by fill, held packed from the start: the plain pixels live only in a
        /// native buffer while they are packed (a managed one a picture's size goes to the large object heap).
        /// </summary>
        public static unsafe Texture2D Packed(int width, int height, PixelFill fill, string name = "")
        {
            if (width < 1 || height < 1) throw new ArgumentException("no pixels in " + width + "x" + height);
            int n = width * height;
            var buffer = (Color32*)NativeMemory.AllocZeroed((nuint)n, (nuint)sizeof(Color32));
            try
            {
                var pixels = new Span<Color32>(buffer, n);
                fill(pixels);
                var t = new Texture2D(width, height, name, version: 1);
                if (!t.TryPack(pixels)) t._pixels = pixels.ToArray();
                return t;
            }
            finally { NativeMemory.Free(buffer); }
        }

        Texture2D(int width, int height, string name, int version)
        {
            Width = width; Height = height; Name = name; Version = version;
        }

        unsafe bool TryPack(ReadOnlySpan<Color32> pixels)
        {
            var raw = MemoryMarshal.AsBytes(pixels);
            // The work buffer is native: a picture's worth of managed garbage would land on the large object heap.
            int max = LZ4Codec.MaximumOutputSize(raw.Length);
            var buffer = (byte*)NativeMemory.Alloc((nuint)max);
            try
            {
                int n = LZ4Codec.Encode(raw, new Span<byte>(buffer, max), LZ4Level.L00_FAST);
                if (n <= 0 || n > raw.Length * 3 / 4) return false;
                _packed = new ReadOnlySpan<byte>(buffer, n).ToArray();
            }
            finally { NativeMemory.Free(buffer); }
            _opaque = OpaqueBits(pixels);
            return true;
        }

        /// <summary>The pixels into a span of at least Width x Height, leaving a packed texture packed.</summary>
        public void CopyPixelsTo(Span<Color32> to)
        {
            lock (_gate)
            {
                if (_pixels != null) _pixels.AsSpan().CopyTo(to);
                else Decode(_packed, to.Slice(0, Width * Height));
            }
        }

        /// <summary>A copy of the pixels, leaving a packed texture packed.</summary>
        public Color32[] CopyPixels()
        {
            var copy = new Color32[Width * Height];
            CopyPixelsTo(copy);
            return copy;
        }

        /// <summary>Whether every texel of the rectangle (inclusive, inside the texture) is fully opaque.</summary>
        public bool Opaque(int x0, int y0, int x1, int y1)
        {
            lock (_gate)
            {
                int w = Width;
                if (_pixels != null)
                {
                    for (int y = y0; y <= y1; y++)
                        foreach (var c in _pixels.AsSpan(y * w + x0, x1 - x0 + 1))
                            if (c.A != 255) return false;
                    return true;
                }
                if (_opaque == null) return false;
                for (int y = y0; y <= y1; y++)
                    if (!AllSet(_opaque, y * w + x0, y * w + x1)) return false;
                return true;
            }
        }

        // Bits from..to (inclusive) all set, a word at a time.
        static bool AllSet(ulong[] bits, int from, int to)
        {
            int w0 = from >> 6, w1 = to >> 6;
            ulong first = ~0UL << (from & 63), last = ~0UL >> (63 - (to & 63));
            if (w0 == w1) return (bits[w0] & first & last) == (first & last);
            if ((bits[w0] & first) != first) return false;
            for (int i = w0 + 1; i < w1; i++)
                if (bits[i] != ~0UL) return false;
            return (bits[w1] & last) == last;
        }

        Color32[] Unpack()
        {
            lock (_gate)
            {
                if (_pixels != null) return _pixels;
                var pixels = new Color32[Width * Height];
                Decode(_packed, pixels);
                _packed = null;
                _opaque = null;
                Volatile.Write(ref _pixels, pixels);
                return pixels;
            }
        }

        static void Decode(byte[] packed, Span<Color32> to)
        {
            var bytes = MemoryMarshal.AsBytes(to);
            if (LZ4Codec.Decode(packed, bytes) != bytes.Length) throw new InvalidDataException("packed pixels do not decode to the texture's size");
        }

        // Null when no texel is opaque.
        static ulong[] OpaqueBits(ReadOnlySpan<Color32> pixels)
        {
            ulong[] bits = null;
            for (int i = 0; i < pixels.Length; i++)
                if (pixels[i].A == 255) (bits ??= new ulong[(pixels.Length + 63) >> 6])[i >> 6] |= 1UL << i;
            return bits;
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
