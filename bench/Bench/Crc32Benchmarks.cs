using System.IO.Hashing;
using BenchmarkDotNet.Attributes;
using Frame.Game.Services.NetPacket;

namespace Bench;

/// <summary>
/// Checksum throughput of the packet CRC-32 (most significant bit first), against the runtime's
/// standard reflected CRC-32 of the same bytes.
/// </summary>
[MemoryDiagnoser]
public class Crc32Benchmarks
{
    private byte[] _data = null!;

    [Params(4096, 65536)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new byte[Size];
        Random.Shared.NextBytes(_data);
    }

    [Benchmark]
    public uint GetCrc32() => CRC32Helper.GetCrc32(_data);

    [Benchmark(Baseline = true)]
    public uint ReflectedCrc32() => Crc32.HashToUInt32(_data);
}
