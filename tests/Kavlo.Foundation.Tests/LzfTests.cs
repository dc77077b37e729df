/*
 * Compares the Lzf codec with the native liblzf library by letting each side decompress what the
 * other compressed. The corpus mixes recorded game texts with random and repetitive bytes, all
 * made from fixed seeds or formulas. Further tests cover compression ratio, empty input, malformed
 * streams and the output cap. The comparisons need liblzf.so.1 on the machine, as the nested
 * wrapper loads it through P/Invoke.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Kavlo.Foundation.Tests
{
    /// <summary>Our codec against the reference liblzf, both ways, and its handling of bad input.</summary>
    public class LzfTests
    {
        static class LibLzf
        {
            [DllImport("liblzf.so.1")]
            static extern uint lzf_compress(byte[] inData, uint inLen, byte[] outData, uint outLen);

            [DllImport("liblzf.so.1")]
            static extern uint lzf_decompress(byte[] inData, uint inLen, byte[] outData, uint outLen);

            public static byte[] Compress(byte[] data)
            {
                // Data that does not compress grows, since LZF spends one control byte on at most
                // 32 literals. For 70,000 random bytes that is about 2,188 extra, and the buffer
                // allows 4,439.
                var output = new byte[data.Length + data.Length / 16 + 64];
                uint n = lzf_compress(data, (uint)data.Length, output, (uint)output.Length);
                // liblzf returns 0 when the output does not fit, so 0 is acceptable for empty
                // input only.
                Assert.True(n > 0 || data.Length == 0);
                return output.AsSpan(0, (int)n).ToArray();
            }

            public static byte[] Decompress(byte[] data, int length)
            {
                // The buffer has at least one byte, even for an expected length of 0.
                var output = new byte[Math.Max(1, length)];
                uint n = lzf_decompress(data, (uint)data.Length, output, (uint)output.Length);
                // A failed call returns 0 and so gives an empty array, which then fails the
                // caller's comparison with non-empty data.
                return output.AsSpan(0, (int)n).ToArray();
            }
        }

        /// <summary>
        /// Each row is a label for failure messages and the bytes to compress. From each game the
        /// records at index 0, 4, 8 and so on are taken, and the label keeps that original index.
        /// </summary>
        public static IEnumerable<object[]> Corpus()
        {
            // Engine records of two whole games, each wrapped as the room writes it.
            foreach (var seed in new[] { 3, 11 })
                foreach (var (text, i) in EngineTexts.ClassicGame(seed).Select((t, i) => (t, i)).Where(x => x.i % 4 == 0))
                    yield return new object[] { "game " + seed + " record " + i, Encoding.UTF8.GetBytes("{\"SenderID\":\"x:|:0.5\",\"GameData\":" + System.Text.Json.JsonSerializer.Serialize(text) + ",\"FlagFilled\":true,\"MessageID\":\"" + Guid.Empty + "\"}") };
            var random = new Random(7);
            // Sizes 31, 32 and 33 lie around the longest literal run LZF can store, where a run
            // has to be split.
            foreach (var size in new[] { 1, 2, 3, 31, 32, 33, 1000, 70_000 })
            {
                var bytes = new byte[size];
                random.NextBytes(bytes);
                yield return new object[] { "random " + size, bytes };
            }
            yield return new object[] { "one byte repeated", Enumerable.Repeat((byte)'a', 100_000).ToArray() };
            yield return new object[] { "short period", Enumerable.Range(0, 20_000).Select(i => (byte)(i % 3)).ToArray() };
            // Values recur every 251 bytes within a block of 9000, and the pattern starts afresh
            // at each block.
            yield return new object[] { "far repeat", Enumerable.Range(0, 30_000).Select(i => (byte)((i % 9000) * 31 % 251)).ToArray() };
        }

        [Theory]
        [MemberData(nameof(Corpus))]
        public void Our_output_decompresses_with_liblzf_and_liblzf_output_with_ours(string what, byte[] data)
        {
            var ours = Lzf.Compress(data);
            // The two compressed forms are never compared with each other, since different
            // encoders may choose different matches. Only the restored bytes have to agree.
            Assert.True(LibLzf.Decompress(ours, data.Length).AsSpan().SequenceEqual(data), what + ": liblzf reads ours");
            Assert.Equal(data.Length, Lzf.DecompressedLength(ours));

            var theirs = LibLzf.Compress(data);
            Assert.True(Lzf.TryDecompress(theirs, data.Length).AsSpan().SequenceEqual(data), what + ": we read liblzf's");
        }

        [Fact]
        public void Game_records_shrink_about_as_well_as_with_liblzf()
        {
            // The list is materialised so that the game is played once and both codecs measure the
            // same bytes.
            var bytes = EngineTexts.ClassicGame(5).Select(Encoding.UTF8.GetBytes).ToList();
            long ours = bytes.Sum(b => (long)Lzf.Compress(b).Length), theirs = bytes.Sum(b => (long)LibLzf.Compress(b).Length);
            Assert.True(ours < bytes.Sum(b => (long)b.Length), $"records shrink: {ours} of {bytes.Sum(b => (long)b.Length)}");
            // Integer arithmetic allows just under ten percent more than liblzf: if that needs
            // 1000 bytes, ours may need up to 1099.
            Assert.True(ours < theirs * 11 / 10, $"ours {ours} bytes, liblzf {theirs}");
        }

        [Fact]
        public void Empty_in_empty_out()
        {
            Assert.Empty(Lzf.Compress(Array.Empty<byte>()));
            Assert.Empty(Lzf.TryDecompress(Array.Empty<byte>()));
        }

        /// <summary>
        /// A control byte below 32 announces that many literals plus one, so 5 wants six bytes and
        /// finds two. Larger ones are back references, whose distance is the offset plus one: 0x21,
        /// 0x05 reaches 256 + 5 + 1 = 262 bytes back when only one has been written.
        /// </summary>
        [Theory]
        [InlineData(new byte[] { 5, 1, 2 }, "literal cut short")]
        [InlineData(new byte[] { 0x20, 0x00 }, "reference before the start")]
        [InlineData(new byte[] { 0, 65, 0x40 }, "reference cut short")]
        [InlineData(new byte[] { 0, 65, 0xE0 }, "long reference without its length")]
        [InlineData(new byte[] { 0, 65, 0x21, 0x05 }, "distance past the output")]
        public void Malformed_input_is_no_record(byte[] data, string what)
        {
            Assert.True(Lzf.TryDecompress(data) == null, what);
            // The target has ample room, so -1 reports the bad stream and not a full buffer.
            Assert.Equal(-1, Lzf.Decompress(data, new byte[1 << 16]));
        }

        [Fact]
        public void Output_over_the_cap_is_refused_without_allocating_it()
        {
            // Three MiB of zeros shrink to roughly 36,000 bytes, as one reference of three bytes
            // covers up to 264. The default cap refuses the result; a cap of 4 MiB lets the same
            // stream through, which shows that the stream itself is valid.
            var bomb = LibLzf.Compress(new byte[3 << 20]);
            Assert.True(bomb.Length < 100_000);
            Assert.Null(Lzf.TryDecompress(bomb));
            Assert.Equal(3 << 20, Lzf.TryDecompress(bomb, 4 << 20).Length);
        }

        [Fact]
        public void Random_garbage_never_throws()
        {
            var random = new Random(1);
            for (int i = 0; i < 2000; i++)
            {
                var bytes = new byte[random.Next(1, 200)];
                random.NextBytes(bytes);
                var result = Lzf.TryDecompress(bytes, 4096);
                // Garbage may happen to be a valid stream, so null is not required. When a result
                // does come back, its length must match what DecompressedLength reports.
                if (result != null) Assert.Equal(result.Length, Lzf.DecompressedLength(bytes));
            }
        }
    }
}
