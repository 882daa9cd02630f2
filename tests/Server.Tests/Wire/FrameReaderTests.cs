using System.Buffers;
using System.Buffers.Binary;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mahjong.Protocol;
using ProtocolClient;
using Server.Wire;

namespace Server.Tests.Wire;

public class FrameReaderTests
{
    private readonly FrameReader _reader = new(TestWire.ServerBuilder, maxFrameSize: 1024);

    private static readonly LoginRequest _login = new() { Account = "alice", Password = "secret1", DeviceId = "dev-1", ClientVersion = "1.0.0.0" };

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(31)]
    [InlineData(33)]
    [InlineData(4096)]
    public void Reads_a_packet_whatever_the_segments(int segmentSize)
    {
        var buffer = TestWire.Segmented(TestWire.Packet(_login), segmentSize);

        var result = _reader.TryRead(ref buffer);

        Assert.Equal(FrameReadStatus.Complete, result.Status);
        Assert.Equal(new CommandId(10, 1), result.Frame.Command);
        Assert.Equal(_login, LoginRequest.Parser.ParseFrom(result.Frame.Body));
        Assert.True(buffer.IsEmpty);
    }

    [Fact]
    public void Every_prefix_of_a_packet_is_incomplete_and_consumes_nothing()
    {
        var bytes = TestWire.Packet(_login);
        for (var length = 0; length < bytes.Length; length++)
        {
            var buffer = TestWire.Segmented(bytes[..length], 5);
            var before = buffer.Length;

            Assert.Equal(FrameReadStatus.Incomplete, _reader.TryRead(ref buffer).Status);
            Assert.Equal(before, buffer.Length);
        }
    }

    [Fact]
    public void Reads_packets_one_after_another_and_leaves_the_rest()
    {
        var first = TestWire.Packet(new Heartbeat { ClientTimeMs = 1 });
        var second = TestWire.Packet(_login);
        var buffer = TestWire.Segmented([.. first, .. second, .. second[..10]], 13);

        Assert.Equal(new CommandId(1, 1), _reader.TryRead(ref buffer).Frame.Command);
        Assert.Equal(new CommandId(10, 1), _reader.TryRead(ref buffer).Frame.Command);
        Assert.Equal(FrameReadStatus.Incomplete, _reader.TryRead(ref buffer).Status);
        Assert.Equal(10, buffer.Length);
    }

    [Fact]
    public void An_empty_body_reads_as_an_empty_array()
    {
        var buffer = new ReadOnlySequence<byte>(TestWire.Packet(new CancelMatchRequest()));

        var result = _reader.TryRead(ref buffer);

        Assert.Equal(FrameReadStatus.Complete, result.Status);
        Assert.Empty(result.Frame.Body);
    }

    [Fact]
    public void An_oversized_length_is_refused_as_soon_as_the_header_is_in()
    {
        var header = TestWire.Packet(_login)[..32];
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(12), 1025);
        var buffer = new ReadOnlySequence<byte>(header);

        var result = _reader.TryRead(ref buffer);

        Assert.Equal(FrameReadStatus.TooLarge, result.Status);
        Assert.Contains("1025", result.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_packet_of_exactly_the_limit_is_read()
    {
        var body = new byte[1024 - 32 - 12 - 16];
        var packet = TestWire.Packet(10, 1, body);
        Assert.Equal(1024, packet.Length);
        var reader = new FrameReader(TestWire.ServerBuilder, packet.Length);
        var buffer = new ReadOnlySequence<byte>(packet);

        Assert.Equal(FrameReadStatus.Complete, reader.TryRead(ref buffer).Status);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var good = TestWire.Packet(_login);
        var badCrc = (byte[])good.Clone();
        badCrc[^1] ^= 0x5A;
        var tooShort = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(tooShort.AsSpan(12), 40);
        var payloadBeyondTotal = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(payloadBeyondTotal.AsSpan(8), (uint)good.Length);
        var plain = HandFramed.PlainPayload(10, 1, _login.ToByteArray());
        var encrypted = new AesEncryptionHelper(TestWire.AesKey, TestWire.AesIV).AESEncrypt(plain)!;
        var notWholeBlocks = encrypted[..^5];
        return new TheoryData<string, byte[]>
        {
            { "noise before the tag", [0x00, .. good] },
            { "neither flag: a plain payload", HandFramed.Packet(0, plain) },
            { "encrypted without the checksum flag", HandFramed.Packet(PacketBuilder.SET_AES, encrypted) },
            { "checksummed but plain", HandFramed.Packet(PacketBuilder.SET_CRC, plain) },
            { "a last block that does not unpad", BadPadding() },
            { "a payload that is not whole blocks", HandFramed.Packet(PacketBuilder.SET_AES | PacketBuilder.SET_CRC, notWholeBlocks) },
            { "wrong tag, seen from its first byte", [(byte)'X'] },
            { "checksum mismatch", badCrc },
            { "total length below one cipher block", tooShort },
            { "payload length beyond the total", payloadBeyondTotal },
        };
    }

    private static byte[] BadPadding() =>
        HandFramed.WithBrokenPadding(new AesEncryptionHelper(TestWire.AesKey, TestWire.AesIV), 10, 1, [0x0A, 0x02, 0x61, 0x62]);

    [Fact]
    public void A_packet_whose_last_block_does_not_unpad_is_refused_here_though_the_client_reads_it()
    {
        var bytes = BadPadding();
        var buffer = new ReadOnlySequence<byte>(bytes);

        Assert.Equal(PacketReadStatus.Complete, TestWire.Builder.TryFromBytes(bytes, bytes.Length, out var lenient));
        Assert.Equal((10u, 4), (lenient!.MainCmd, lenient.DataSize));
        Assert.Equal(FrameReadStatus.Malformed, _reader.TryRead(ref buffer).Status);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Bytes_that_cannot_become_a_packet_are_refused(string why, byte[] bytes)
    {
        var buffer = TestWire.Segmented(bytes, 3);

        var result = _reader.TryRead(ref buffer);

        Assert.True(result.Status == FrameReadStatus.Malformed, why);
        Assert.False(string.IsNullOrEmpty(result.Reason));
    }
}
