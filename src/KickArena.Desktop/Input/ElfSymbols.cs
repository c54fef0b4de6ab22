using System.Buffers.Binary;
using System.Text;

namespace KickArena.Desktop.Input;

/// <summary>
/// Reads the addresses of functions from the full symbol table (<c>.symtab</c>) of a 64-bit
/// little-endian ELF shared library: the table that also lists the functions a library does
/// not export. Every offset is checked against the file, so a library without such a table,
/// or a file that is not ELF at all, just gives nothing.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolFunction = 2;
    private const int SymbolSize = 24;

    /// <summary>
    /// Fills <paramref name="values"/> with the addresses (relative to the library's base) of the
    /// functions named in <paramref name="names"/>; false unless every one of them is defined.
    /// </summary>
    public static bool TryFindFunctions(ReadOnlySpan<byte> file, ReadOnlySpan<string> names, Span<ulong> values)
    {
        if (values.Length < names.Length
            || file.Length < 64
            || !file[..4].SequenceEqual("\u007FELF"u8)
            || file[4] != 2 /* 64-bit */ || file[5] != 1 /* little-endian */)
        {
            return false;
        }

        values.Clear();
        var wanted = new byte[names.Length][];
        for (var n = 0; n < names.Length; n++)
        {
            wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        }

        var sections = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || !Fits(file, sections, (ulong)sectionSize * sectionCount))
        {
            return false;
        }

        for (var i = 0; i < sectionCount; i++)
        {
            var header = file.Slice((int)sections + (i * sectionSize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable)
            {
                continue;
            }

            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= sectionCount)
            {
                return false;
            }

            var strings = file.Slice((int)sections + ((int)link * sectionSize), 64);
            if (!Section(file, header, out var symbols) || !Section(file, strings, out var text))
            {
                return false;
            }

            var found = 0;
            for (var s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
            {
                var symbol = symbols.Slice(s, SymbolSize);
                var defined = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) != 0;
                if ((symbol[4] & 0xF) != SymbolFunction || !defined)
                {
                    continue;
                }

                var name = NameAt(text, BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                for (var n = 0; n < names.Length; n++)
                {
                    if (values[n] == 0 && name.SequenceEqual(wanted[n]))
                    {
                        values[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                        found += values[n] != 0 ? 1 : 0;
                    }
                }
            }

            return found == names.Length;
        }

        return false;
    }

    private static bool Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header, out ReadOnlySpan<byte> content)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        content = Fits(file, offset, size) ? file.Slice((int)offset, (int)size) : default;
        return !content.IsEmpty;
    }

    private static bool Fits(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset;

    private static ReadOnlySpan<byte> NameAt(ReadOnlySpan<byte> strings, uint offset)
    {
        if (offset >= strings.Length)
        {
            return default;
        }

        var rest = strings[(int)offset..];
        var end = rest.IndexOf((byte)0);
        return end < 0 ? default : rest[..end];
    }
}
