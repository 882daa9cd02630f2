/*
 * Measures a packet's round trip through the builder, each direction alone, and a bare AES round
 * trip as the baseline. Setup creates the pools, then encodes one random packet whose bytes the
 * decode benchmark reuses. The AES baseline works on zero bytes as long as the command header plus
 * the body, under the same key and IV.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;

namespace Bench;

/// <summary>
/// One packet encoded and decoded (ToBytes + FromBytes, AES and CRC-32 on), against the raw
/// AES-128-CBC encrypt + decrypt of the same payload with a cached key: the cipher is the limit.
/// </summary>
[MemoryDiagnoser]
public class PacketBenchmarks
{
    private const string Key = "Hv3!tR8^mZ2#wL6q";
    private const string Iv = "Kd7%nB4*xF1!sJ5z";
    private readonly PacketBuilder _builder = new(new AesEncryptionHelper(Key, Iv));
    private Packet _packet = null!;
    private byte[] _wire = null!;
    private byte[] _plainPayload = null!;
    private Aes _aes = null!;

    [Params(16, 4096)]
    public int BodySize { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Both pools are created before the first encode, so pool creation stays out of the
        // measured calls.
        ByteBufferPool.CreatePool();
        NetPacketPool.CreatePool();
        var body = new byte[BodySize];
        Random.Shared.NextBytes(body);
        _packet = new Packet { MainCmd = 7, SubCmd = 8, Data = body };
        _wire = _builder.ToBytes(_packet)!;
        _plainPayload = new byte[PacketBuilder.CMD_HEAD_SIZE + BodySize];
        _aes = Aes.Create();
        _aes.Key = Encoding.UTF8.GetBytes(Key);
    }

    [GlobalCleanup]
    public void Cleanup() => _aes.Dispose();

    [Benchmark]
    public uint ToBytesFromBytes()
    {
        var wire = _builder.ToBytes(_packet)!;
        var packet = _builder.FromBytes(wire, wire.Length)!;
        // HeadSize is read before the packet goes back to the pool, because a dropped packet is no
        // longer this method's to read. Returning the value also keeps the decode from being
        // optimised away.
        var size = packet.HeadSize;
        NetPacketPool.DropPacket(packet);
        return size;
    }

    [Benchmark]
    public byte[] ToBytes() => _builder.ToBytes(_packet)!;

    [Benchmark]
    public uint FromBytes()
    {
        var packet = _builder.FromBytes(_wire, _wire.Length)!;
        var size = packet.HeadSize;
        NetPacketPool.DropPacket(packet);
        return size;
    }

    [Benchmark(Baseline = true)]
    public int RawAesCbcEncryptDecrypt()
    {
        var encrypted = _aes.EncryptCbc(_plainPayload, Encoding.UTF8.GetBytes(Iv));
        return _aes.DecryptCbc(encrypted, Encoding.UTF8.GetBytes(Iv)).Length;
    }
}
