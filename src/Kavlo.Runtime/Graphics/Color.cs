/*
 * Holds colours in two forms: floats for arithmetic such as blending, tinting and contrast, and
 * bytes for drawing, with conversions both ways. Float channels are not clamped by arithmetic;
 * they are rounded and limited to 0-255 only on the way to bytes. Hex text is parsed into the
 * float form, and written from the byte form so that it gets the same rounding. The readability
 * search builds on blending and contrast, which in turn rest on relative luminance.
 */
using System.Globalization;

namespace Kavlo.Runtime
{
    /// <summary>A colour with float channels in [0, 1] (values outside are kept until drawn).</summary>
    public struct Color : IEquatable<Color>
    {
        public float R, G, B, A;
        public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }

        public static readonly Color White = new Color(1, 1, 1, 1);
        public static readonly Color Black = new Color(0, 0, 0, 1);
        public static readonly Color Clear = new Color(0, 0, 0, 0);
        public static readonly Color Red = new Color(1, 0, 0, 1);
        public static readonly Color Green = new Color(0, 1, 0, 1);
        public static readonly Color Blue = new Color(0, 0, 1, 1);
        public static readonly Color Yellow = new Color(1, 0.92f, 0.016f, 1);
        public static readonly Color Gray = new Color(0.5f, 0.5f, 0.5f, 1);

        public Color WithAlpha(float a) => new Color(R, G, B, a);

        public static Color Lerp(Color a, Color b, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        }

        /// <summary>WCAG's contrast ratio of two opaque colours (1 to 21).</summary>
        public static double Contrast(Color a, Color b)
        {
            // Alpha is ignored and the order of arguments doesn't matter, since the lighter goes
            // on top: white and black give 1.05 / 0.05 = 21.
            double la = Luminance(a), lb = Luminance(b);
            return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
        }

        /// <summary>
        /// The ink as it stands when it reads at the ratio against the background; else moved toward
        /// black or white, whichever the background leaves more room for, just as far as it takes
        /// (its hue kept, its alpha too).
        /// </summary>
        public static Color Readable(Color ink, Color back, double least = 4.5)
        {
            if (Contrast(ink, back) >= least) return ink;
            // For mid grey (0.5) the luminance is about 0.214, so black gives about 5.3 and white
            // about 4.0: black is chosen.
            var end = Contrast(Black, back) >= Contrast(White, back) ? Black : White;
            // Bisects the blend amount: lo is an amount that falls short, hi one that reads, or 1
            // while none has been found. Returning hi therefore gives the passing side; if even
            // the end colour falls short, the result is that end.
            float lo = 0f, hi = 1f;
            for (int i = 0; i < 24; i++)
            {
                float mid = (lo + hi) / 2;
                if (Contrast(Lerp(ink, end, mid), back) >= least) hi = mid; else lo = mid;
            }
            // Both ends have alpha 1, so the blend has shifted a translucent ink's alpha; it is
            // put back here.
            return Lerp(ink, end, hi).WithAlpha(ink.A);
        }

        static double Luminance(Color c)
        {
            // Undoes the sRGB curve, so 0.5 becomes about 0.214. Negative channels take the linear
            // branch and never reach Pow.
            static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
            return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        }

        public static Color operator *(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
        public static bool operator ==(Color a, Color b) => a.Equals(b);
        public static bool operator !=(Color a, Color b) => !a.Equals(b);
        /// <summary>
        /// Exact, with no tolerance: colours that differ here may still become the same bytes.
        /// </summary>
        public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
        public override bool Equals(object obj) => obj is Color c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(R, G, B, A);

        public Color32 ToColor32() => new Color32(ToByte(R), ToByte(G), ToByte(B), ToByte(A));
        /// <summary>
        /// Clamped before the cast, which would otherwise wrap: 1.2 gives 306, stored as 255 rather
        /// than 50.
        /// </summary>
        static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

        /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading # optional).</summary>
        public static bool TryParseHtml(string s, out Color c)
        {
            // Set first, so every failed parse leaves white in c.
            c = White;
            if (string.IsNullOrEmpty(s)) return false;
            if (s[0] == '#') s = s.Substring(1);
            if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
            if (s.Length != 6 && s.Length != 8) return false;
            if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits carry no alpha: FF8800 becomes FF8800FF, giving both lengths one layout
            // with red in the top byte.
            if (s.Length == 6) v = (v << 8) | 0xFF;
            c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }

        /// <summary>
        /// Unreadable text gives white, so a caller who must tell the two apart needs TryParseHtml.
        /// </summary>
        public static Color Hex(string s) => TryParseHtml(s, out var c) ? c : White;

        public string ToHtmlRGBA()
        {
            var b = ToColor32();
            return b.R.ToString("X2") + b.G.ToString("X2") + b.B.ToString("X2") + b.A.ToString("X2");
        }

        public override string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";
    }

    public struct Color32 : IEquatable<Color32>
    {
        /// <summary>
        /// FrameRecorder packs a colour with R in the lowest byte and reads it back as this struct,
        /// so the field order matters.
        /// </summary>
        public byte R, G, B, A;
        public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }
        public Color ToColor() => new Color(R / 255f, G / 255f, B / 255f, A / 255f);
        public bool Equals(Color32 o) => R == o.R && G == o.G && B == o.B && A == o.A;
        public override bool Equals(object obj) => obj is Color32 c && Equals(c);
        public override int GetHashCode() => HashCode.Combine(R, G, B, A);
        public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
        public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);
    }
}
