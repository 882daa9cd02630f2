using System.Buffers;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mahjong.Protocol;

namespace Server.Tests;

/// <summary>Packets as a real client builds them, and byte sequences cut into segments.</summary>
internal static class TestWire
{
    /// <summary>The packet key and IV the client ships with.</summary>
    public const string AesKey = "Hv3!tR8^mZ2#wL6q";
    public const string AesIV = "Kd7%nB4*xF1!sJ5z";

    public static PacketBuilder Builder { get; } = new(new AesEncryptionHelper(AesKey, AesIV));

    /// <summary>The builder of a server, over its strict cipher.</summary>
    public static PacketBuilder ServerBuilder { get; } = new(new Server.Wire.ServerPayloadCipher(AesKey, AesIV));

    public static byte[] Packet(IMessage message)
    {
        var command = Commands.Of(message);
        return Packet(command.Id.Main, command.Id.Sub, message.ToByteArray());
    }

    public static byte[] Packet(uint main, uint sub, byte[] body) =>
        Builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = body.Length == 0 ? null : body })!;

    /// <summary>The bytes as a sequence of segments of at most <paramref name="segmentSize"/> bytes.</summary>
    public static ReadOnlySequence<byte> Segmented(byte[] bytes, int segmentSize)
    {
        if (bytes.Length == 0)
        {
            return ReadOnlySequence<byte>.Empty;
        }
        Segment? first = null;
        Segment? last = null;
        for (var start = 0; start < bytes.Length; start += segmentSize)
        {
            var piece = bytes.AsMemory(start, Math.Min(segmentSize, bytes.Length - start));
            last = last is null ? first = new Segment(piece, 0) : last.Append(piece);
        }
        return new ReadOnlySequence<byte>(first!, 0, last!, last!.Memory.Length);
    }

    private sealed class Segment : ReadOnlySequenceSegment<byte>
    {
        public Segment(ReadOnlyMemory<byte> memory, long runningIndex)
        {
            Memory = memory;
            RunningIndex = runningIndex;
        }

        public Segment Append(ReadOnlyMemory<byte> memory)
        {
            var next = new Segment(memory, RunningIndex + Memory.Length);
            Next = next;
            return next;
        }
    }
}
