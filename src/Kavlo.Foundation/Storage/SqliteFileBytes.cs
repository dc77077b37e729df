namespace Kavlo.Foundation
{
    /// <summary>The bytes of a SQLite file, read without SQLite: for rescuing one that SQLite refuses.</summary>
    public static class SqliteFileBytes
    {
        /// <summary>Largest file copied whole for a rescue.</summary>
        public const long LargestRescueCopy = 64L * 1024 * 1024;

        /// <summary>
        /// The file padded with zeros to the size its header claims, when it is shorter: SQLite refuses
        /// a file cut short whole, though its first pages are intact. Null when it has no SQLite header
        /// or is larger than <paramref name="largest"/>.
        /// </summary>
        public static byte[] PaddedToClaimedSize(byte[] bytes, long largest)
        {
            if (bytes == null || bytes.Length < 100 || bytes.Length > largest) return null;
            if (!bytes.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8)) return null;
            int pageSize = (bytes[16] << 8) | bytes[17];
            if (pageSize == 1) pageSize = 65536;
            long pages = ((long)bytes[28] << 24) | ((long)bytes[29] << 16) | ((long)bytes[30] << 8) | bytes[31];
            long claimed = pages * pageSize;
            if (claimed > bytes.Length && claimed <= largest) Array.Resize(ref bytes, (int)claimed);
            return bytes;
        }
    }
}
