using Frame.Game.Services;
using Frame.Game.Services.NetPacket;

namespace Client.Tests.Net;

/// <summary>What a test keeps of a received record, which goes back to the pool.</summary>
internal readonly record struct ReceivedPacket(uint MainCmd, uint SubCmd, byte[]? Data, uint HeadSize)
{
    /// <summary>Reads every packet now whole in <paramref name="buffer"/>, skipping unreadable ones.</summary>
    public static List<ReceivedPacket> DrainFrom(ReceiveBuffer buffer)
    {
        var packets = new List<ReceivedPacket>();
        while (buffer.Read(out var packet) is var status && status != PacketReadStatus.Incomplete)
        {
            if (status == PacketReadStatus.Complete)
            {
                packets.Add(new ReceivedPacket(packet!.MainCmd, packet.SubCmd, packet.Data, packet.HeadSize));
                NetPacketPool.DropPacket(packet);
            }
        }
        return packets;
    }
}
