using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Client.Tests.Util;

/// <summary>
/// Writes a small IP range database: an 8-byte header with the positions of the first and last
/// index record, a data area of records and shared strings, then the sorted index.
/// </summary>
internal sealed class IpDatabaseBuilder
{
    private readonly List<byte> _data = [];
    private readonly List<(uint Start, long Record)> _index = [];
    private readonly Encoding _encoding;

    static IpDatabaseBuilder() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public IpDatabaseBuilder(Encoding? encoding = null)
    {
        _encoding = encoding ?? Encoding.GetEncoding("gb2312");
        _data.AddRange(new byte[8]);
    }

    /// <summary>A zero-terminated string in the database's encoding.</summary>
    public byte[] Text(string text) => [.. _encoding.GetBytes(text), 0];

    /// <summary>A mode byte followed by a 24-bit little-endian position.</summary>
    public static byte[] Pointer(byte mode, long position) => [mode, (byte)position, (byte)(position >> 8), (byte)(position >> 16)];

    /// <summary>Appends the parts to the data area and returns where they begin.</summary>
    public long Place(params byte[][] parts)
    {
        long at = _data.Count;
        foreach (var part in parts)
        {
            _data.AddRange(part);
        }
        return at;
    }

    /// <summary>A data record (last address, then the location parts) and its index entry.</summary>
    public IpDatabaseBuilder Range(string first, string last, params byte[][] location)
    {
        var record = Place([LittleEndian(Address(last)), .. location]);
        _index.Add((Address(first), record));
        return this;
    }

    public byte[] Build()
    {
        using var output = new MemoryStream();
        output.Write([.. _data]);
        var begin = output.Length;
        foreach (var (start, record) in _index.OrderBy(e => e.Start))
        {
            output.Write(LittleEndian(start));
            output.Write(Pointer(0, record).AsSpan(1));
        }
        var end = output.Length - 7;
        var bytes = output.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(0), (uint)begin);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)end);
        return bytes;
    }

    public static uint Address(string dotted) =>
        dotted.Split('.').Aggregate(0u, (value, part) => (value << 8) | byte.Parse(part, CultureInfo.InvariantCulture));

    public static string Dotted(uint address) =>
        string.Join('.', new[] { address >> 24, (address >> 16) & 0xFF, (address >> 8) & 0xFF, address & 0xFF });

    private static byte[] LittleEndian(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, value);
        return bytes;
    }
}
