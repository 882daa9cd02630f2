using System.IO.Hashing;

namespace Frame.Game.Services.NetPacket;

/// <summary>
/// The packet checksum: CRC-32 with polynomial 0x04C11DB7, most significant bit first (no bit
/// reflection), initial value 0 and no final XOR. "123456789" gives 0x89A1897F. Thread-safe.
/// </summary>
/// <remarks>The runtime's parameterised CRC-32 folds with carry-less multiplication where the processor has it.</remarks>
public static class CRC32Helper
{
    private const uint POLYNOMIAL = 0x04C11DB7;

    private static readonly Crc32ParameterSet PARAMETERS = Crc32ParameterSet.Create(POLYNOMIAL, 0, 0, reflectValues: false);

    /// <summary>0 for a null or empty array.</summary>
    public static uint GetCrc32(byte[]? data) => data is null ? 0 : GetCrc32(data.AsSpan());

    public static uint GetCrc32(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(PARAMETERS, data);
}
