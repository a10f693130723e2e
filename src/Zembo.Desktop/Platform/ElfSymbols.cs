/*
 * Looks up wanted function names in a 64-bit little-endian ELF image held in memory. Find checks
 * the header, then walks the section headers once per table type; Section cuts out a symbol table
 * and the string table it links to, and Name reads each function's name from the latter. Names
 * that are not found are absent from the result, so callers must check for each one.
 */
using System.Buffers.Binary;
using System.Text;

namespace Zembo.Desktop.Platform;

/// <summary>
/// Reads function addresses from a 64-bit little-endian ELF shared object's symbol tables (the full
/// table when the file keeps it, else the exported one). Used to reach functions a native library
/// carries but does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int DynamicSymbolTable = 11;
    private const int SymbolSize = 24;
    private const int FunctionType = 2;

    /// <summary>The file offsets (addresses relative to the load base) of the wanted functions that the file names.</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // Bytes 4 and 5 give the class and byte order: 2 is 64-bit and 1 is little-endian, the
        // only layout the offsets below fit.
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1)
            return found;
        var sectionsAt = checked((int)U64(elf, 0x28));
        var sectionSize = U16(elf, 0x3A);
        var sectionCount = U16(elf, 0x3C);
        // The sum is done in long so that large header values cannot wrap past the length check.
        if (sectionSize < 64 || sectionsAt <= 0 || (long)sectionsAt + (long)sectionSize * sectionCount > elf.Length) return found;

        // The full table goes first and TryAdd keeps the first address, so the exported table only
        // fills in names still missing.
        foreach (var wantedType in new[] { SymbolTable, DynamicSymbolTable })
        {
            for (var i = 0; i < sectionCount; i++)
            {
                var header = elf.Slice(sectionsAt + i * sectionSize, sectionSize);
                if (U32(header, 4) != wantedType) continue;
                // For a symbol table, the link field is the index of the section holding its
                // names.
                var link = (int)U32(header, 40);
                if (link >= sectionCount) continue;
                var strings = Section(elf, elf.Slice(sectionsAt + link * sectionSize, sectionSize));
                var symbols = Section(elf, header);
                for (var at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
                {
                    var symbol = symbols.Slice(at, SymbolSize);
                    var value = U64(symbol, 8);
                    // The low four bits are the type: 0x12, a global function, gives 2. A zero
                    // value marks a symbol with no address here, such as an import.
                    if ((symbol[4] & 0xF) != FunctionType || value == 0) continue;
                    var name = Name(strings, (int)U32(symbol, 0));
                    if (name != null && names.Contains(name)) found.TryAdd(name, value);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        var offset = U64(header, 24);
        var size = U64(header, 32);
        // A section reaching past the end becomes empty, so its loop runs zero times.
        return offset + size <= (ulong)elf.Length ? elf.Slice((int)offset, (int)size) : [];
    }

    private static string? Name(ReadOnlySpan<byte> strings, int at)
    {
        // Offset 0 means the symbol has no name.
        if (at <= 0 || at >= strings.Length) return null;
        var end = strings[at..].IndexOf((byte)0);
        return end < 0 ? null : Encoding.ASCII.GetString(strings.Slice(at, end));
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
