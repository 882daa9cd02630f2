using System.Buffers;
using Mahjong.Protocol;
using Server.Wire;

namespace Server.Tests.Wire;

public class FrameWriterTests
{
    [Fact]
    public void Writes_what_the_client_builder_reads_back_under_the_message_command()
    {
        var writer = new FrameWriter(TestWire.Builder);
        var reply = new LoginReply { Result = 0, PlayerId = 42, Nickname = "雀士", LobbyHost = "127.0.0.1", LobbyPort = 7102 };

        var bytes = writer.Encode(reply);

        Assert.Equal(Frame.Game.Services.NetPacket.PacketReadStatus.Complete, TestWire.Builder.TryFromBytes(bytes, bytes.Length, out var packet));
        Assert.Equal((10u, 2u), (packet!.MainCmd, packet.SubCmd));
        Assert.Equal(reply, LoginReply.Parser.ParseFrom(packet.Data));
        Assert.Equal(3u, BitConverter.ToUInt32(bytes, 16)); // encrypted and checksummed
    }

    [Fact]
    public void Refuses_a_message_too_large_for_one_packet()
    {
        var writer = new FrameWriter(TestWire.Builder);
        var huge = new ErrorNotice { Message = new string('x', 20_000) };

        Assert.Throws<InvalidOperationException>(() => writer.Encode(huge));
    }

    [Fact]
    public void Reader_and_writer_agree()
    {
        var writer = new FrameWriter(TestWire.Builder);
        var reader = new FrameReader(TestWire.Builder, 16384);
        var prompt = new ActionPrompt { PromptId = 7, Tile = 0x15, FromSeat = 2, TimeLeftMs = 8000 };
        prompt.Options.Add(new ActionOption { Kind = ActionKind.ActionPong, Tile = 0x15 });
        var buffer = new ReadOnlySequence<byte>(writer.Encode(prompt));

        var frame = reader.TryRead(ref buffer).Frame;

        Assert.Equal(prompt, ActionPrompt.Parser.ParseFrom(frame.Body));
    }
}
