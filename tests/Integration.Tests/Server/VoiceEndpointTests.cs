/*
 * Exercises the voice endpoint over HTTP on the fixture's file port: uploading a clip, fetching it
 * back, and the refusals. The success test seats two guests at one table, since the notice of a
 * new clip reaches the other player over the game connection. The refusal tests compare the
 * folder's file names before and after, so a refused upload that left a file behind would fail.
 * Wave builds the clips in memory, with a length set by seconds and rate.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class VoiceEndpointTests(TwoHumansFixture server) : IClassFixture<TwoHumansFixture>, IDisposable
{
    /// <summary>
    /// The base address ends in a slash, so relative targets such as "voice" resolve directly
    /// beneath it.
    /// </summary>
    private readonly HttpClient _http = new() { BaseAddress = new Uri($"http://127.0.0.1:{server.Endpoints.FilesPort}/"), Timeout = Timeouts.Patience };

    public void Dispose() => _http.Dispose();

    [Fact]
    public async Task A_seated_players_clip_is_stored_under_a_new_name_served_back_and_announced_to_the_other_player()
    {
        await using var speaker = await TestPlayer.GuestAsync(server, "voice-speaker");
        await using var listener = await TestPlayer.GuestAsync(server, "voice-listener");
        await speaker.EnterLobbyAsync();
        await listener.EnterLobbyAsync();
        // Both queue at the same time, within the fixture's one-second wait before bots fill
        // seats, so they land at one table; the next line makes sure of it.
        var matches = await Task.WhenAll(speaker.QuickMatchAsync(), listener.QuickMatchAsync());
        Assert.Equal(matches[0].TableId, matches[1].TableId);
        await speaker.JoinAsync(matches[0]);
        await listener.JoinAsync(matches[1]);
        var clip = Wave(seconds: 1, rate: 16000);

        using var response = await UploadAsync(clip, Convert.ToHexString(speaker.Login.Token.Span), "my-clip.wav");
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(0, (int)answer["result"]!);
        Assert.Equal("my-clip.wav", (string?)answer["fileId"]);
        var url = (string)answer["fileurl"]!;
        // The stored name is 32 hex digits and not the client's "my-clip.wav", which only comes
        // back as fileId.
        Assert.Matches("^http://127.0.0.1:[0-9]+/voice/[0-9a-f]{32}\\.wav$", url);
        Assert.Equal(clip, await _http.GetByteArrayAsync(new Uri(url)));
        var notice = await listener.Game!.ReceiveAsync<VoiceClipNotice>(Timeouts.Token());
        Assert.Equal((int)matches[0].Seat, notice.Seat);
        Assert.Equal(url, notice.Url);
        // 16000 samples at 16000 a second make one second; the tolerance allows for float
        // rounding.
        Assert.Equal(1f, notice.Seconds, 0.01f);
    }

    /// <summary>
    /// Each kind must match an arm of the switch in the test below. "traversal name" is the one
    /// that takes the default arm, so a new kind without its own arm would send that upload too.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refusals() => new()
    {
        { "no token", HttpStatusCode.Unauthorized },
        { "foreign token", HttpStatusCode.Unauthorized },
        { "oversized body", HttpStatusCode.RequestEntityTooLarge },
        { "too long", HttpStatusCode.BadRequest },
        { "not a clip", HttpStatusCode.BadRequest },
        { "traversal name", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Uploads_are_refused_with_a_reason_and_store_nothing(string kind, HttpStatusCode status)
    {
        await using var player = await TestPlayer.GuestAsync(server, "voice-" + kind.Replace(' ', '-'));
        var token = Convert.ToHexString(player.Login.Token.Span);
        var clip = Wave(seconds: 1, rate: 8000);
        var stored = StoredClips();
        // Each upload breaks one rule. The oversized body is 1048577 bytes, one over 1 MiB, while
        // 61 seconds at 8000 come to 44 + 976000 = 976044 bytes, under that size, so that clip is
        // refused for its length.
        using var response = kind switch
        {
            "no token" => await UploadAsync(clip, null, "a"),
            "foreign token" => await UploadAsync(clip, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)), "a"),
            "oversized body" => await UploadAsync(new byte[(1024 * 1024) + 1], token, "a"),
            "too long" => await UploadAsync(Wave(seconds: 61, rate: 8000), token, "a"),
            "not a clip" => await UploadAsync("RIFF....WAVEjunk"u8.ToArray(), token, "a"),
            _ => await UploadAsync(clip, token, "../../accounts.db"),
        };
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();

        Assert.Equal(status, response.StatusCode);
        Assert.NotEqual(0, (int)answer["result"]!);
        Assert.False(string.IsNullOrEmpty((string?)answer["msg"]));
        Assert.Equal(stored, StoredClips());
    }

    /// <summary>
    /// The second name has the right form but no stored clip. In the third, the encoded slash keeps
    /// the client from folding the ".." away, so it reaches the server as written.
    /// </summary>
    [Theory]
    [InlineData("voice/accounts.db", HttpStatusCode.NotFound)]
    [InlineData("voice/0123456789abcdef0123456789abcdef.wav", HttpStatusCode.NotFound)]
    [InlineData("voice/..%2Faccounts.db", HttpStatusCode.BadRequest)]
    public async Task Only_stored_clips_are_served(string target, HttpStatusCode status)
    {
        using var response = await _http.GetAsync(new Uri(target, UriKind.Relative));
        Assert.Equal(status, response.StatusCode);
    }

    /// <summary>
    /// Sorted because the file system promises no order, and the arrays are compared item by item.
    /// Throws if the voice folder does not exist.
    /// </summary>
    private string[] StoredClips() => [.. Directory.EnumerateFiles(Path.Combine(server.DataDirectory, "voice")).Order(StringComparer.Ordinal)];

    private async Task<HttpResponseMessage> UploadAsync(byte[] body, string? token, string fileId)
    {
        // Escaping carries a name like "../../accounts.db" whole as a query value, its slashes
        // sent as %2F.
        using var request = new HttpRequestMessage(HttpMethod.Post, "voice?fileId=" + Uri.EscapeDataString(fileId)) { Content = new ByteArrayContent(body) };
        // A null token leaves the Authorization header out altogether, which is the "no token"
        // case.
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        return await _http.SendAsync(request);
    }

    /// <summary>A mono 16-bit WAV of silence.</summary>
    private static byte[] Wave(int seconds, int rate)
    {
        // Two bytes a sample on one channel: 1 second at 8000 gives 16000 bytes. The array starts
        // zeroed, which is the silence.
        var data = seconds * rate * 2;
        var file = new byte[44 + data];
        "RIFF"u8.CopyTo(file);
        // The RIFF size counts everything after its own 8 bytes: the other 36 header bytes plus
        // the data, here 16036.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        // The format chunk is 16 bytes long: PCM, one channel, sample rate, bytes per second,
        // bytes per sample frame and bits per sample. The rates must agree, so 8000 samples give
        // 16000 bytes a second.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data);
        return file;
    }
}
