using System.Buffers.Binary;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The packet checksum: CRC-32 with polynomial 0x04C11DB7, most significant bit first (no bit
/// reflection), initial value 0 and no final XOR. "123456789" gives 0x89A1897F. Thread-safe.
/// </summary>
public static class CRC32Helper
{
    private const uint POLYNOMIAL = 0x04C11DB7;
    private const int SLICE_COUNT = 8;

    /// <summary>Entry i: the remainder of byte value i shifted into the top 8 bits.</summary>
    private static readonly uint[] CRC32TABLE = BuildTable();

    /// <summary>Slice k, entry i: the remainder of byte value i followed by k zero bytes; slice 0 is <see cref="CRC32TABLE"/>.</summary>
    private static readonly uint[] SLICE_TABLES = BuildSlices();

    /// <summary>0 for a null or empty array.</summary>
    public static uint GetCrc32(byte[]? data) => data is null ? 0 : GetCrc32(data.AsSpan());

    public static uint GetCrc32(ReadOnlySpan<byte> data)
    {
        var t = SLICE_TABLES;
        var crc = 0u;
        // Eight bytes per step: the first four are folded into the running remainder, each byte
        // then needs only the slice for the number of bytes still to follow it.
        while (data.Length >= SLICE_COUNT)
        {
            var high = crc ^ BinaryPrimitives.ReadUInt32BigEndian(data);
            var low = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
            crc = t[(7 * 256) + (high >> 24)]
                ^ t[(6 * 256) + ((high >> 16) & 0xFF)]
                ^ t[(5 * 256) + ((high >> 8) & 0xFF)]
                ^ t[(4 * 256) + (high & 0xFF)]
                ^ t[(3 * 256) + (low >> 24)]
                ^ t[(2 * 256) + ((low >> 16) & 0xFF)]
                ^ t[256 + ((low >> 8) & 0xFF)]
                ^ t[low & 0xFF];
            data = data[SLICE_COUNT..];
        }
        foreach (var b in data)
        {
            crc = CRC32TABLE[b ^ (crc >> 24)] ^ (crc << 8);
        }
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var entry = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                entry = (entry & 0x80000000) != 0 ? (entry << 1) ^ POLYNOMIAL : entry << 1;
            }
            table[i] = entry;
        }
        return table;
    }

    private static uint[] BuildSlices()
    {
        var slices = new uint[SLICE_COUNT * 256];
        CRC32TABLE.CopyTo(slices, 0);
        for (var k = 1; k < SLICE_COUNT; k++)
        {
            for (var i = 0; i < 256; i++)
            {
                var previous = slices[((k - 1) * 256) + i];
                slices[(k * 256) + i] = (previous << 8) ^ CRC32TABLE[previous >> 24];
            }
        }
        return slices;
    }
}
