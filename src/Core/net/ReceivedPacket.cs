namespace Frame.Game.Services.NetPacket;

/// <summary>
/// A packet read by <see cref="PacketBuilder.TryRead"/>: its command, its length on the wire, and the
/// length of its body, which lies in the reader's plain buffer from <see cref="PacketBuilder.CMD_HEAD_SIZE"/>.
/// </summary>
public readonly record struct ReceivedPacket(uint MainCmd, uint SubCmd, int WireLength, int BodyLength);
