using System.Buffers.Binary;
using System.Text;

namespace Desktop.Backends;

/// <summary>
/// The values of named symbols in the full symbol table (<c>.symtab</c>) of a 64-bit
/// little-endian ELF shared object: local functions too, which the dynamic table leaves out.
/// Every offset and size read from the file is checked against the file; a file that is not such
/// an object, or has no symbol table, gives <see cref="InvalidDataException"/>.
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTableType = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>Each of <paramref name="names"/> found in the table, with its value (the offset from the object's load address).</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        var sectionsAt = ReadOffset(file, 0x28, file.Length);
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (entrySize != SectionHeaderSize || sectionsAt + ((long)count * SectionHeaderSize) > file.Length)
        {
            throw new InvalidDataException("the section headers lie outside the file");
        }
        for (var i = 0; i < count; i++)
        {
            var header = file.Slice((int)sectionsAt + (i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }
            var symbols = Section(file, header);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            if (link >= count)
            {
                throw new InvalidDataException("the symbol table names no string table");
            }
            var strings = Section(file, file.Slice((int)sectionsAt + ((int)link * SectionHeaderSize), SectionHeaderSize));
            return Lookup(symbols, strings, names);
        }
        throw new InvalidDataException("the file has no symbol table");
    }

    private static Dictionary<string, ulong> Lookup(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, IReadOnlyCollection<string> names)
    {
        var wanted = names.ToDictionary(n => n, n => Encoding.ASCII.GetBytes(n));
        var found = new Dictionary<string, ulong>();
        for (var at = 0; at + SymbolSize <= symbols.Length && found.Count < wanted.Count; at += SymbolSize)
        {
            var symbol = symbols.Slice(at, SymbolSize);
            var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= strings.Length)
            {
                continue;
            }
            var rest = strings[(int)nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            foreach (var (text, bytes) in wanted)
            {
                if (!found.ContainsKey(text) && name.SequenceEqual(bytes))
                {
                    found[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        var offset = ReadOffset(header, 0x18, file.Length);
        var size = ReadOffset(header, 0x20, file.Length);
        if (offset + size > file.Length)
        {
            throw new InvalidDataException("a section lies outside the file");
        }
        return file.Slice((int)offset, (int)size);
    }

    private static long ReadOffset(ReadOnlySpan<byte> bytes, int at, long limit)
    {
        var value = BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]);
        if (value > (ulong)limit)
        {
            throw new InvalidDataException("an offset lies outside the file");
        }
        return (long)value;
    }
}
