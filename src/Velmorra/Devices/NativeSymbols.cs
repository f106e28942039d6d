/*
 * Resolves symbol names to addresses by reading a library file from disk and walking its ELF
 * structures by hand. Find checks the file header, scans the section headers for a symbol table,
 * follows its link to the matching string table and compares each entry's name with the requested
 * ones. MouseButtonQueue uses only the difference between two results, which it adds to the loaded
 * address of an exported function. Nothing is cached, so each call reads the file again.
 */
using System.Buffers.Binary;
using System.Text;

namespace Velmorra.Devices;

/// <summary>
/// Reads the full symbol table of a 64-bit ELF library: the shipped raylib keeps the window
/// library's functions inside it, hidden from the dynamic table but named in this one.
/// </summary>
internal static class NativeSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The addresses (relative to the library's base) of the named symbols; null if the file has no such table or lacks one.</summary>
    public static long[]? Find(string path, params string[] names)
    {
        byte[] elf;
        try
        {
            elf = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        // 64-bit, little-endian only.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        var span = elf.AsSpan();
        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // The stride between headers comes from the file, but only the first 64 bytes of each are
        // read, so a smaller stride is refused.
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > elf.Length)
        {
            return null;
        }

        var found = new long[names.Length];
        // Counts names still unresolved, and both loops stop at zero. Names must be distinct: a
        // repeat never gets its own slot filled, so the result would be null.
        var left = names.Length;
        for (var s = 0; s < sectionCount && left > 0; s++)
        {
            var header = span.Slice((int)(sectionsAt + (s * sectionSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table, this is the index of the section holding its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entry = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= sectionCount || entry < 24 || offset + size > elf.Length)
            {
                return null;
            }

            var strings = span.Slice((int)(sectionsAt + (link * sectionSize)), 64);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > elf.Length)
            {
                return null;
            }

            var table = span.Slice((int)stringsAt, (int)stringsSize);
            // With a size of 72 and an entry of 24, this visits offset, offset + 24 and offset +
            // 48.
            for (var at = offset; at + entry <= offset + size && left > 0; at += entry)
            {
                var symbol = span.Slice((int)at, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt <= 0 || nameAt >= table.Length)
                {
                    continue;
                }

                var rest = table[nameAt..];
                // Names end at a zero byte; without one, the length clamps from -1 to 0.
                var name = Encoding.ASCII.GetString(rest[..Math.Max(0, rest.IndexOf((byte)0))]);
                var i = Array.IndexOf(names, name);
                if (i >= 0 && found[i] == 0)
                {
                    found[i] = (long)BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    left--;
                }
            }
        }

        return left == 0 ? found : null;
    }
}
