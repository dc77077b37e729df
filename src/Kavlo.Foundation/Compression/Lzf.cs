using System.Buffers;

namespace Kavlo.Foundation
{
    /// <summary>
    /// LZF in liblzf's raw format: no header, no length, no checksum. A stream is a run of chunks:
    /// a control byte below 32 starts a literal of (c + 1) bytes; any other starts a back reference
    /// of (c >> 5) + 2 bytes (7 in the top bits takes one more length byte) at distance
    /// ((c &amp; 31) &lt;&lt; 8 | next byte) + 1.
    /// </summary>
    public static class Lzf
    {
        const int MaxLiteral = 32;
        const int MaxOffset = 1 << 13;
        const int MaxMatch = (1 << 8) + (1 << 3);   // 264
        const int HashLog = 14;

        /// <summary>Largest output a network value may decompress to; anything bigger is refused.</summary>
        public const int DefaultMaxOutput = 1 << 20;

        /// <summary>Compresses the bytes; empty in, empty out.</summary>
        public static byte[] Compress(ReadOnlySpan<byte> input)
        {
            int len = input.Length;
            if (len == 0) return Array.Empty<byte>();
            // Worst case: all literals, one control byte per 32 of them.
            var output = ArrayPool<byte>.Shared.Rent(len + len / MaxLiteral + 2);
            var table = ArrayPool<int>.Shared.Rent(1 << HashLog);
            try
            {
                Array.Clear(table, 0, 1 << HashLog);
                int op = Encode(input, output, table);
                return output.AsSpan(0, op).ToArray();
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(output);
                ArrayPool<int>.Shared.Return(table);
            }
        }

        static int Hash(ReadOnlySpan<byte> s, int i) =>
            (int)(((uint)(s[i] << 16 | s[i + 1] << 8 | s[i + 2]) * 2654435761u) >> (32 - HashLog));

        static int Encode(ReadOnlySpan<byte> input, byte[] output, int[] table)
        {
            int len = input.Length;
            int ip = 0, op = 1, lit = 0;   // output[0] is the open literal's control byte

            while (ip + 2 < len)
            {
                int h = Hash(input, ip);
                int reference = table[h] - 1;
                table[h] = ip + 1;
                int off = ip - reference - 1;
                if (reference >= 0 && off < MaxOffset
                    && input[reference] == input[ip] && input[reference + 1] == input[ip + 1] && input[reference + 2] == input[ip + 2])
                {
                    int max = Math.Min(MaxMatch, len - ip);
                    int l = 3;
                    while (l < max && input[reference + l] == input[ip + l]) l++;

                    if (lit > 0) output[op - lit - 1] = (byte)(lit - 1); else op--;   // close or drop the literal
                    int code = l - 2;
                    if (code < 7) output[op++] = (byte)((off >> 8) | (code << 5));
                    else
                    {
                        output[op++] = (byte)((off >> 8) | (7 << 5));
                        output[op++] = (byte)(code - 7);
                    }
                    output[op++] = (byte)off;

                    ip += l;
                    // Index the last two positions of the match so that runs chain well.
                    if (ip + 2 < len)
                    {
                        table[Hash(input, ip - 2)] = ip - 2 + 1;
                        table[Hash(input, ip - 1)] = ip - 1 + 1;
                    }
                    lit = 0;
                    op++;   // control byte of the next literal
                    continue;
                }

                output[op++] = input[ip++];
                if (++lit == MaxLiteral) { output[op - lit - 1] = MaxLiteral - 1; lit = 0; op++; }
            }

            while (ip < len)
            {
                output[op++] = input[ip++];
                if (++lit == MaxLiteral) { output[op - lit - 1] = MaxLiteral - 1; lit = 0; op++; }
            }

            if (lit > 0) output[op - lit - 1] = (byte)(lit - 1); else op--;
            return op;
        }

        /// <summary>
        /// The length the stream decompresses to, or -1 when it is malformed (cut short, or a
        /// reference before the start) or longer than <paramref name="maxOutput"/>.
        /// </summary>
        public static int DecompressedLength(ReadOnlySpan<byte> input, int maxOutput = int.MaxValue)
        {
            int ip = 0, produced = 0;
            while (ip < input.Length)
            {
                int c = input[ip++];
                if (c < MaxLiteral)
                {
                    int n = c + 1;
                    if (ip + n > input.Length) return -1;
                    ip += n;
                    produced += n;
                }
                else
                {
                    int n = c >> 5;
                    if (n == 7)
                    {
                        if (ip >= input.Length) return -1;
                        n += input[ip++];
                    }
                    if (ip >= input.Length) return -1;
                    int distance = ((c & 0x1f) << 8 | input[ip++]) + 1;
                    if (distance > produced) return -1;
                    produced += n + 2;
                }
                if (produced > maxOutput || produced < 0) return -1;
            }
            return produced;
        }

        /// <summary>
        /// Decompresses into <paramref name="output"/>; the number of bytes written, or -1 when the
        /// stream is malformed or does not fit.
        /// </summary>
        public static int Decompress(ReadOnlySpan<byte> input, Span<byte> output)
        {
            int ip = 0, op = 0;
            while (ip < input.Length)
            {
                int c = input[ip++];
                if (c < MaxLiteral)
                {
                    int n = c + 1;
                    if (ip + n > input.Length || op + n > output.Length) return -1;
                    input.Slice(ip, n).CopyTo(output.Slice(op));
                    ip += n;
                    op += n;
                }
                else
                {
                    int n = c >> 5;
                    if (n == 7)
                    {
                        if (ip >= input.Length) return -1;
                        n += input[ip++];
                    }
                    if (ip >= input.Length) return -1;
                    int reference = op - ((c & 0x1f) << 8 | input[ip++]) - 1;
                    n += 2;
                    if (reference < 0 || op + n > output.Length) return -1;
                    // Overlapping copies repeat the bytes just written, so copy forwards one by one.
                    for (int i = 0; i < n; i++) output[op + i] = output[reference + i];
                    op += n;
                }
            }
            return op;
        }

        /// <summary>
        /// Decompresses a value from outside: null when it is malformed or would exceed
        /// <paramref name="maxOutput"/> bytes. The length is found first, so nothing is guessed.
        /// </summary>
        public static byte[] TryDecompress(ReadOnlySpan<byte> input, int maxOutput = DefaultMaxOutput)
        {
            int length = DecompressedLength(input, maxOutput);
            if (length < 0) return null;
            if (length == 0) return Array.Empty<byte>();
            var output = new byte[length];
            return Decompress(input, output) == length ? output : null;
        }
    }
}
