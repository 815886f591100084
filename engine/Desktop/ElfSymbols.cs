/*
 * Find walks the section headers, and for each symbol table follows its link to the string table
 * that holds the names, then compares every defined symbol with the wanted names. Offsets and
 * lengths taken from the file pass through Slice, which turns a range outside the data into an
 * empty span, so a damaged section is skipped rather than thrown on.
 */
using System.Buffers.Binary;
using System.Text;

namespace MatchStack.Desktop;

/// <summary>
/// Reads the addresses of named functions from a 64-bit little-endian ELF file's full symbol table, including
/// those the library does not export.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The file offsets-as-addresses (st_value) of the wanted symbols found; missing ones are left out.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();

        // Thousands of symbols are compared as bytes; only the wanted ones become strings.
        var wanted = names.Select(n => (Name: n, Bytes: Encoding.ASCII.GetBytes(n))).ToArray();
        // The length test must come first: it guarantees that the fixed-offset header reads below
        // stay in range. Byte 4 equal to 2 means 64-bit, byte 5 equal to 1 little-endian.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(elf, sectionsAt + ((long)i * sectionSize), 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var symbols = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            // A symbol table's link field is the section index of its string table; with headers
            // at 1000, 64 bytes each, link 3 gives 1192.
            var stringsHeader = Slice(elf, sectionsAt + ((long)link * sectionSize), 64);
            if (symbols.IsEmpty || stringsHeader.IsEmpty)
            {
                continue;
            }

            var strings = Slice(elf, (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x18..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(stringsHeader[0x20..]));
            for (var at = 0; at + 24 <= symbols.Length; at += 24)
            {
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[at..]);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(at + 8)..]);
                // Value 0 covers undefined symbols and offset 0 means no name. Offsets above
                // int.MaxValue turn negative in the cast and are dropped here too.
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                foreach (var (text, bytes) in wanted)
                {
                    if (name.SequenceEqual(bytes))
                    {
                        // If a name occurs more than once, the last non-zero value wins.
                        found[text] = value;
                    }
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long start, long length) =>
        start < 0 || length < 0 || start + length > data.Length ? ReadOnlySpan<byte>.Empty : data.Slice((int)start, (int)length);
}
