using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Google.Protobuf;
using Mahjong.Protocol;

namespace Server.Wire;

/// <summary>
/// Turns a message into the wire bytes of its command (<see cref="Commands.Of"/>) with the client's
/// own <see cref="PacketBuilder"/>: encrypted and checksummed. Thread-safe.
/// </summary>
public sealed class FrameWriter(PacketBuilder builder)
{
    private readonly PacketBuilder _builder = builder ?? throw new ArgumentNullException(nameof(builder));

    /// <summary>The message with its wire bytes, for sending to several connections.</summary>
    /// <exception cref="InvalidOperationException">The body does not fit in one packet.</exception>
    public OutboundFrame Frame(IMessage message) => new(message, Encode(message));

    /// <exception cref="InvalidOperationException">The body does not fit in one packet.</exception>
    public byte[] Encode(IMessage message)
    {
        var command = Commands.Of(message);
        var body = message.ToByteArray();
        var packet = new Packet(Packet.enPacketType.Network)
        {
            MainCmd = command.Id.Main,
            SubCmd = command.Id.Sub,
            Data = body.Length == 0 ? null : body,
        };
        return _builder.ToBytes(packet)
            ?? throw new InvalidOperationException($"A {message.Descriptor.Name} of {body.Length} bytes does not fit in one packet.");
    }
}
