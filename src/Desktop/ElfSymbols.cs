/*
 * Walks the section headers of a file read whole into memory and, for each symbol table, resolves
 * entry names through the string table that section links to. Headers and section contents are cut
 * out by Slice, which gives an empty span for a range past the end, so a truncated file yields
 * fewer names.
 */
using System.Buffers.Binary;
using System.Text;

namespace Desktop;

/// <summary>Looks up function symbols in a 64-bit little-endian ELF file's full symbol table.</summary>
public static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;
    private const int FunctionType = 2;

    /// <summary>The file-relative addresses of those names found as defined functions; absent names are left out.</summary>
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var file = File.ReadAllBytes(path).AsSpan();
        // The length test comes first because the fixed header fields read below, up to offset
        // 0x3E, must lie inside the file. Anything else than 64-bit (2) little-endian (1) ELF
        // returns empty.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int s = 0; s < count; s++)
        {
            var header = Slice(file, sections + (long)s * SectionHeaderSize, SectionHeaderSize);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var table = Slice(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var linked = Slice(file, sections + (long)link * SectionHeaderSize, SectionHeaderSize);
            if (linked.IsEmpty)
            {
                continue;
            }

            var strings = Slice(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(linked[24..]), (long)BinaryPrimitives.ReadUInt64LittleEndian(linked[32..]));
            // A partial entry at the end is ignored: 60 bytes hold two entries of 24, and the last
            // 12 are skipped.
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // The low four bits of the info byte hold the type, the high four the binding,
                // hence the mask. A zero value marks a function imported but not defined here.
                if ((symbol[4] & 0xf) != FunctionType || value == 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (Array.IndexOf(names, name) >= 0)
                {
                    // If a name occurs more than once, the last entry read wins.
                    found[name] = value;
                }
            }
        }

        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long offset, long length) =>
        offset < 0 || length < 0 || offset + length > file.Length ? ReadOnlySpan<byte>.Empty : file.Slice((int)offset, (int)length);
}
