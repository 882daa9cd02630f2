/*
 * Sends broken or misplaced packets to the servers and checks that the offender is told why, is
 * disconnected and is named in the log, while other connections carry on. BadInput builds the
 * bytes, either with the real PacketBuilder and then damaged, or by hand through HandFramed where
 * the builder would not produce such a packet. Each case pairs its bytes with a piece of the
 * reason text, which must appear both in the notice to the peer and in the server's log.
 */
using System.Buffers.Binary;
using System.Text;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Mahjong.Protocol;
using ProtocolClient;

namespace Integration.Tests.Server;

public sealed class MalformedInputTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Uses the fixture's key and IV, so the server can decrypt what is built here and a case fails
    /// only for the defect put into it.
    /// </summary>
    private static readonly AesEncryptionHelper _builderCipher = new(ServerFixture.AesKey, ServerFixture.AesIV);
    private static readonly PacketBuilder _builder = new(_builderCipher);

    private static byte[] Packet(uint main, uint sub, byte[] body) =>
        _builder.ToBytes(new Packet { MainCmd = main, SubCmd = sub, Data = body })!;

    public static TheoryData<string, byte[], string> BadInput()
    {
        // Only the 32 header bytes are kept, and the length field at offset 12 then claims
        // 1,000,000 bytes that never come. The server has to refuse on the header alone, since
        // waiting for the payload would run into the test's timeout.
        var oversized = Packet(10, 1, [0x0A, 0x01, 0x61])[..32];
        BinaryPrimitives.WriteUInt32LittleEndian(oversized.AsSpan(12), 1_000_000);
        var damaged = Packet(10, 1, [0x0A, 0x01, 0x61]);
        // Offset 40 lies 8 bytes into the payload, past the 32-byte header, so the header stays
        // valid. XOR with 0xFF changes the byte whatever its value was.
        damaged[40] ^= 0xFF;
        // The cases go from the outer layer inwards: first the framing, flags and cipher, then
        // four properly built packets that pass those checks and are refused for their command or
        // body.
        return new TheoryData<string, byte[], string>
        {
            { "noise", Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\n\r\n"), "does not start with a packet tag" },
            { "oversized length field", oversized, "exceeds the limit" },
            { "damaged payload", damaged, "checksum" },
            { "a plain payload without flags", HandFramed.Packet(0, HandFramed.PlainPayload(10, 1, [0x0A, 0x02, 0x61, 0x62])), "without the checksum and encryption flags" },
            { "encrypted without a checksum", HandFramed.Packet(PacketBuilder.SET_AES, Packet(10, 1, [0x0A, 0x01, 0x61])[32..]), "without the checksum and encryption flags" },
            { "a last block that does not unpad", HandFramed.WithBrokenPadding(_builderCipher, 10, 1, [0x0A, 0x02, 0x61, 0x62]), "cipher checks" },
            { "unknown command", Packet(99, 1, []), "unknown command 99/1" },
            { "a server's command", Packet(10, 2, []), "sent by servers only" },
            { "a body that is not its message", Packet(10, 1, [0xFF, 0xFF, 0xFF, 0xFF]), "does not parse" },
            { "another server's command", Packet(30, 1, []), "not a login server command" },
        };
    }

    [Theory]
    [MemberData(nameof(BadInput))]
    public async Task Bad_input_closes_only_its_own_connection_with_a_logged_reason(string why, byte[] bytes, string reason)
    {
        // The bystander is connected before the bad bytes are sent and used again at the end, to
        // show that the refusal did not reach beyond the offender.
        await using var bystander = await server.ConnectAsync(server.Endpoints.LoginPort);
        await using var offender = await server.ConnectAsync(server.Endpoints.LoginPort);

        await offender.SendRawAsync(bytes, Timeouts.Token());

        var notice = await offender.ReceiveAsync<ErrorNotice>(Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultProtocolError, notice.Code);
        Assert.Contains(reason, notice.Message, StringComparison.Ordinal);
        Assert.Null(await offender.ReceiveAsync(Timeouts.Token()));
        // Looked up at once, without waiting, so the refusal has to be logged by the time the peer
        // sees its connection end.
        Assert.Contains(server.Logs.Lines, line => line.StartsWith("Warning: Connection ", StringComparison.Ordinal)
            && line.Contains(" on login refused: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));

        await bystander.SendAsync(new Heartbeat { ClientTimeMs = 123 }, Timeouts.Token());
        var echo = await bystander.ReceiveAsync<Heartbeat>(Timeouts.Token());
        // The client time ties the answer to this heartbeat, and a server time above zero shows
        // the server filled in its own part.
        Assert.True(echo.ClientTimeMs == 123 && echo.ServerTimeMs > 0, why);
    }

    [Fact]
    public async Task The_log_names_the_connection_that_was_closed()
    {
        await using var offender = await server.ConnectAsync(server.Endpoints.LobbyPort);

        await offender.SendRawAsync(Encoding.ASCII.GetBytes("junk"), Timeouts.Token());
        await offender.ReceiveAsync<ErrorNotice>(Timeouts.Token());
        Assert.Null(await offender.ReceiveAsync(Timeouts.Token()));

        var refused = server.Logs.Lines.Last(l => l.Contains(" on lobby refused: ", StringComparison.Ordinal));
        // Lines read "Warning: Connection <id> on lobby refused: ...", so splitting at spaces puts
        // the id at index 2. A change to the log's wording would break this.
        var id = refused.Split(' ')[2];
        Assert.False(string.IsNullOrWhiteSpace(id));
        // The close is logged once both directions are done, which may be just after the peer saw it.
        for (var wait = 0; wait < 200 && !server.Logs.Lines.Any(l => l.Contains($"Connection {id} on lobby closed: ", StringComparison.Ordinal)); wait++)
        {
            await Task.Delay(50);
        }
        // The loop above also ends after 200 waits of 50 ms, about 10 s, so this check decides
        // whether the line came.
        Assert.Contains(server.Logs.Lines, l => l.Contains($"Connection {id} on lobby closed: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_heartbeat_is_answered_on_every_endpoint()
    {
        foreach (var port in new[] { server.Endpoints.LoginPort, server.Endpoints.LobbyPort, server.Endpoints.GamePort })
        {
            await using var client = await server.ConnectAsync(port);
            // The port doubles as the client time, so the answer expected differs from endpoint to
            // endpoint.
            await client.SendAsync(new Heartbeat { ClientTimeMs = port }, Timeouts.Token());
            Assert.Equal(port, (await client.ReceiveAsync<Heartbeat>(Timeouts.Token())).ClientTimeMs);
        }
    }
}
