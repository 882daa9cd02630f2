using BenchmarkDotNet.Attributes;
using Frame.Game.Services.NetPacket;

namespace Bench;

/// <summary>
/// Checksum throughput of the packet CRC-32 (slicing by 8 bytes) against the textbook form of the
/// same checksum, one table lookup per byte, as the baseline of the same run.
/// </summary>
[MemoryDiagnoser]
public class Crc32Benchmarks
{
    private const uint Polynomial = 0x04C11DB7;

    private readonly uint[] _byteTable = new uint[256];
    private byte[] _data = null!;

    [Params(4096, 65536)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        Random.Shared.NextBytes(_data);
        for (var i = 0u; i < 256; i++)
        {
            var remainder = i << 24;
            for (var bit = 0; bit < 8; bit++)
            {
                remainder = (remainder & 0x80000000) != 0 ? (remainder << 1) ^ Polynomial : remainder << 1;
            }
            _byteTable[i] = remainder;
        }
        if (ByteAtATime() != GetCrc32())
        {
            throw new InvalidOperationException("the baseline does not compute the packet checksum");
        }
    }

    [Benchmark]
    public uint GetCrc32() => CRC32Helper.GetCrc32(_data);

    [Benchmark(Baseline = true)]
    public uint ByteAtATime()
    {
        var crc = 0u;
        foreach (var b in _data)
        {
            crc = (crc << 8) ^ _byteTable[(crc >> 24) ^ b];
        }
        return crc;
    }
}
