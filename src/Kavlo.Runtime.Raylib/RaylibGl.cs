using System.Runtime.InteropServices;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// GL calls Raylib's API leaves out, made through Raylib's own loader: it keeps each entry point of
    /// the current context in an exported variable, so these reach the driver Raylib draws with.
    /// </summary>
    static unsafe class RaylibGl
    {
        const uint Texture2DTarget = 0x0DE1, TextureSwizzleRgba = 0x8E46, TextureSwizzleA = 0x8E45;
        const int One = 1, Red = 0x1903;

        // The addresses of the loader's variables, not the functions: those are filled in when the window opens.
        static readonly Lazy<(IntPtr bind, IntPtr set, IntPtr get)> Entries = new Lazy<(IntPtr, IntPtr, IntPtr)>(() =>
        {
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
                NativeLibrary.TryGetExport(lib, "glad_glBindTexture", out var bind);
                NativeLibrary.TryGetExport(lib, "glad_glTexParameteriv", out var set);
                NativeLibrary.TryGetExport(lib, "glad_glGetTexParameteriv", out var get);
                return (bind, set, get);
            }
            catch (DllNotFoundException) { return default; }
        });

        /// <summary>Finds the loader's variables (not yet the GL functions), so the first upload doesn't.</summary>
        public static void Resolve() => _ = Entries.Value;

        /// <summary>
        /// Makes a one-channel texture read as white with its channel as the alpha (a glyph atlas
        /// kept at one byte a pixel draws as one with grey and alpha did). False where the driver
        /// does not take it: the texture is then unusable as such and the caller uploads another.
        /// </summary>
        public static bool ChannelAsAlpha(uint texture)
        {
            var (bindAt, setAt, getAt) = Entries.Value;
            if (texture == 0 || bindAt == IntPtr.Zero || setAt == IntPtr.Zero || getAt == IntPtr.Zero) return false;
            var bind = *(delegate* unmanaged<uint, uint, void>*)bindAt;
            var set = *(delegate* unmanaged<uint, uint, int*, void>*)setAt;
            var get = *(delegate* unmanaged<uint, uint, int*, void>*)getAt;
            if (bind == null || set == null || get == null) return false;
            int* swizzle = stackalloc int[] { One, One, One, Red };
            int alpha = 0;
            bind(Texture2DTarget, texture);
            set(Texture2DTarget, TextureSwizzleRgba, swizzle);
            get(Texture2DTarget, TextureSwizzleA, &alpha);
            bind(Texture2DTarget, 0);
            return alpha == Red;
        }
    }
}
