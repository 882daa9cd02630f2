using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Mirel.NativeSide;

/// <summary>
/// Sends a clip to the game's file server: an HTTP POST of the WAV bytes to the voice address with
/// the player's session token. The server's JSON answer (with "result" and "fileurl") is the result;
/// a transport failure becomes a result of its own. Runs in the background.
/// </summary>
internal static class VoiceUpload
{
    private const int MaxAnswerBytes = 16 * 1024;

    private static readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static async Task<JsonObject> SendAsync(Uri voiceAddress, string token, string fileId, byte[] clip)
    {
        var target = new UriBuilder(voiceAddress) { Query = "fileId=" + Uri.EscapeDataString(fileId) }.Uri;
        using var request = new HttpRequestMessage(HttpMethod.Post, target) { Content = new ByteArrayContent(clip) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("audio/wav");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var body = await ReadBoundedAsync(response.Content).ConfigureAwait(false);
            var answer = body is null ? null : TellamSdk.JsonHelp.Parse(System.Text.Encoding.UTF8.GetString(body));
            if (answer is null)
            {
                return NamedReply.Result((int)response.StatusCode, "upload refused: HTTP " + (int)response.StatusCode);
            }
            return answer;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return NamedReply.Result(-1, "upload failed: " + e.Message);
        }
    }

    private static async Task<byte[]?> ReadBoundedAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[MaxAnswerBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total)).ConfigureAwait(false)) > 0)
        {
            total += read;
        }
        return total > MaxAnswerBytes ? null : buffer[..total];
    }
}
