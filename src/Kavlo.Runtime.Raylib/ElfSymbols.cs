/*
 * Finds where named functions sit in an ELF binary by parsing the file's bytes, without loading it
 * as a library. Functions checks the header, walks the section headers to the symbol table,
 * follows that table's link to its string table and hands both blocks to Match. File access goes
 * through Read, whose null for a range outside the file ends the search with null. An empty
 * dictionary instead means the table was there but held none of the names.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kavlo.Runtime.Raylib
{
    /// <summary>
    /// Function addresses from a 64-bit little-endian ELF file's full symbol table (.symtab), which also
    /// names the functions the library does not export. Reads the section headers, the table and its
    /// names only; null when the file has no such table (a stripped build) or is not such a file.
    /// </summary>
    internal static class ElfSymbols
    {
        const int SymTab = 2, FuncType = 2, SymbolSize = 24, SectionHeaderSize = 64;

        /// <summary>The value (offset from the load base) of each named function found, by name.</summary>
        public static Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
        {
            try
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                var head = Read(f, 0, 64);
                // After the magic, byte 4 must be 2 (64-bit) and byte 5 must be 1 (little-endian):
                // the fixed field offsets used below hold only for that layout.
                if (head == null || head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1) return null;
                long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(head.AsSpan(0x28));
                int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3A));
                int shnum = BinaryPrimitives.ReadUInt16LittleEndian(head.AsSpan(0x3C));
                // The cap on the count keeps the header table to 4096 * 64 = 262,144 bytes, and an
                // offset too large for a long has turned negative in the cast and is refused here.
                if (shoff <= 0 || shentsize != SectionHeaderSize || shnum <= 0 || shnum > 4096) return null;
                var sections = Read(f, shoff, shnum * SectionHeaderSize);
                if (sections == null) return null;
                for (int i = 0; i < shnum; i++)
                {
                    var s = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                    if (BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(4)) != SymTab) continue;
                    long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(s.Slice(24));
                    long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(s.Slice(32));
                    int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(40));
                    // The link is the index of the section holding the symbol names, so it must
                    // fall inside the header table. The 64 MiB cap bounds the allocation and lets
                    // the size fit the int that Read takes.
                    if (link <= 0 || link >= shnum || size <= 0 || size > 64 << 20) return null;
                    var str = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
                    long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(str.Slice(24));
                    long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(str.Slice(32));
                    if (strSize <= 0 || strSize > 64 << 20) return null;
                    var symbols = Read(f, offset, (int)size);
                    var strings = Read(f, strOffset, (int)strSize);
                    if (symbols == null || strings == null) return null;
                    return Match(symbols, strings, names);
                }
                return null;
            }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }

        static Dictionary<string, ulong> Match(byte[] symbols, byte[] strings, IReadOnlyCollection<string> names)
        {
            var wanted = new HashSet<string>(names, StringComparer.Ordinal);
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            // A trailing partial entry is ignored: 50 bytes give entries at 0 and 24, and the last
            // 2 bytes are left.
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                var sym = symbols.AsSpan(at, SymbolSize);
                // The low four bits are the symbol's type and the high four its binding, so local
                // (0x02) and global (0x12) functions both pass.
                if ((sym[4] & 0xF) != FuncType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym.Slice(8));
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                // Value 0 marks a function with no address in this file, such as an import, and
                // name offset 0 means no name.
                if (value == 0 || name <= 0 || name >= strings.Length) continue;
                int end = Array.IndexOf(strings, (byte)0, name);
                if (end < 0) continue;
                var text = Encoding.ASCII.GetString(strings, name, end - name);
                // When several symbols share a name, the last one in the table wins.
                if (wanted.Contains(text)) found[text] = value;
            }
            return found;
        }

        static byte[] Read(FileStream f, long offset, int count)
        {
            if (offset < 0 || count < 0 || offset + count > f.Length) return null;
            var buffer = new byte[count];
            f.Position = offset;
            // A file that shrinks after the length check makes this throw EndOfStreamException, an
            // IOException, which Functions turns into null.
            f.ReadExactly(buffer);
            return buffer;
        }
    }
}
