/*
 * Checks the state of a Packet when new, after Reset and as text, with each test building its own
 * packets so that nothing is shared.
 */
using Frame.Game.Services;

namespace Core.Tests.Net;

public sealed class PacketTests
{
    [Fact]
    public void New_records_are_empty_network_messages_unless_typed()
    {
        var plain = new Packet();
        var typed = new Packet(Packet.enPacketType.Internal);

        Assert.Equal(Packet.enPacketType.Network, plain.PacketType);
        Assert.Equal(Packet.enPacketType.Internal, typed.PacketType);
        Assert.Null(plain.Data);
        Assert.Equal(0, plain.DataSize);
    }

    [Fact]
    public void Reset_empties_every_field_and_clears_the_type()
    {
        var packet = new Packet { HeadSize = 60, Data = [1, 2, 3], MainCmd = 5, SubCmd = 6 };
        // DataSize is not set above but follows from Data: three bytes give 3, null gives 0.
        Assert.Equal(3, packet.DataSize);

        packet.Reset();

        Assert.Equal((Packet.enPacketType.None, 0u, (byte[]?)null, 0, 0u, 0u), (packet.PacketType, packet.HeadSize, packet.Data, packet.DataSize, packet.MainCmd, packet.SubCmd));
    }

    [Fact]
    public void Text_form_names_total_length_and_main_command()
    {
        // The largest uint would print as -1 if it were treated as signed; SubCmd is set although
        // the expected text leaves it out.
        var packet = new Packet { HeadSize = 4294967295, MainCmd = 1001, SubCmd = 3 };

        Assert.Equal("Packet | HeadSize:4294967295|MainCmd:1001", packet.ToString());
    }
}
