/*
 * Maps an upload route and a download route over one folder of clips. An upload is checked in
 * stages: the file id, the session token, the body's size, then its WAV structure and duration.
 * Only a body that passes them all leads to old files being purged, the clip being written and the
 * player's table being told its URL. The folder is what links the two routes, so a clip's name is
 * all a download needs.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Server.Game;
using Server.Hosting;
using Server.Security;

namespace Server.Voice;

/// <summary>
/// Voice clips on the file endpoint. "POST /voice?fileId=ID" with "Authorization: Bearer" and a
/// logged-in player's session token (hex) takes a WAV body within the size and duration limits,
/// stores it under a generated name, answers JSON with "result" 0 and "fileurl", and tells the
/// other players at the player's table (<see cref="VoiceClipPosted"/>). "GET /voice/NAME" serves a
/// stored clip; only generated names are looked up. Refusals answer JSON with a non-zero "result"
/// and a "msg".
/// </summary>
public static class VoiceEndpoint
{
    public const string Route = "/voice";

    public static void MapVoiceClips(this WebApplication app, string folder)
    {
        ArgumentNullException.ThrowIfNull(app);
        Directory.CreateDirectory(folder);
        // The cast picks the Delegate overload; as a RequestDelegate the lambda would also
        // compile, and the IResult it returns would be dropped instead of written to the response.
        app.MapPost(Route, (Delegate)((HttpContext context) => UploadAsync(context, folder)));
        app.MapGet(Route + "/{name}", (string name) =>
        {
            var path = Path.Combine(folder, name);
            // The name is tested before the disk is touched, so a combined path that leaves the
            // folder is never opened.
            return VoiceClipNames.IsGenerated(name) && File.Exists(path)
                ? Results.File(path, "audio/wav")
                : Results.NotFound();
        });
    }

    private static async Task<IResult> UploadAsync(HttpContext context, string folder)
    {
        var services = context.RequestServices;
        var options = services.GetRequiredService<VoiceOptions>();
        var fileId = context.Request.Query["fileId"].ToString();
        if (!VoiceClipNames.IsAcceptableFileId(fileId))
        {
            return Refuse(StatusCodes.Status400BadRequest, 1, "fileId may hold only letters, digits, '-', '_' and '.', at most 64, and no \"..\"");
        }
        if (!TryPlayer(context, services.GetRequiredService<TokenBook<long>>(), out var playerId))
        {
            return Refuse(StatusCodes.Status401Unauthorized, 5, "a logged-in player's session token is required (Authorization: Bearer HEX)");
        }
        var body = await ReadBoundedAsync(context, options.MaxClipBytes).ConfigureAwait(false);
        if (body is null)
        {
            return Refuse(StatusCodes.Status413PayloadTooLarge, 1, $"a clip is at most {options.MaxClipBytes} bytes");
        }
        if (WaveClip.Measure(body, out var problem) is not { } duration)
        {
            return Refuse(StatusCodes.Status400BadRequest, 1, "not a clip: " + problem);
        }
        if (duration > options.MaxClipDuration)
        {
            return Refuse(StatusCodes.Status400BadRequest, 1, $"a clip lasts at most {options.MaxClipDuration.TotalSeconds} s");
        }
        DeleteExpired(folder, options.ClipLifetime, services.GetRequiredService<TimeProvider>());
        var name = VoiceClipNames.Generate();
        // The write finishes before the table hears of the clip, so a listener who fetches the URL
        // at once finds it whole.
        await File.WriteAllBytesAsync(Path.Combine(folder, name), body, context.RequestAborted).ConfigureAwait(false);

        var endpoints = services.GetRequiredService<ServerEndpoints>();
        var url = $"http://{endpoints.PublicHost}:{endpoints.FilesPort}{Route}/{name}";
        var tables = services.GetRequiredService<TableDirectory>();
        // A player without a seat at a table still gets a successful answer; the clip is stored
        // and nobody is told.
        if (tables.TryFindSeat(playerId, out var seat) && tables.TryGet(seat.TableId, out var table))
        {
            table.Post(new VoiceClipPosted(seat.Seat, url, (float)duration.TotalSeconds));
        }
        return Results.Json(new JsonObject { ["result"] = 0, ["msg"] = "ok", ["fileurl"] = url, ["time"] = Math.Round(duration.TotalSeconds, 2), ["fileId"] = fileId });
    }

    private static bool TryPlayer(HttpContext context, TokenBook<long> sessions, out long playerId)
    {
        playerId = 0;
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // Hex takes two characters per token byte, so the header's exact length is known and any
        // other is refused before decoding.
        if (!header.StartsWith(scheme, StringComparison.Ordinal) || header.Length != scheme.Length + (TokenBook<long>.TokenSize * 2))
        {
            return false;
        }
        try
        {
            return sessions.TryPeek(Convert.FromHexString(header.AsSpan(scheme.Length)), out playerId);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The body, or null when it is longer than <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadBoundedAsync(HttpContext context, int maxBytes)
    {
        // ContentLength is null for a chunked body, which makes this comparison false; such a body
        // is measured by the read below.
        if (context.Request.ContentLength > maxBytes)
        {
            return null;
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
        {
            // One byte above the clip limit, matching the buffer, so the server's own limit does
            // not cut in before the count below sees the excess.
            limit.MaxRequestBodySize = maxBytes + 1L;
        }
        // The extra byte tells a body at the limit from one beyond it: with 1,048,576 allowed,
        // reading 1,048,577 bytes means refusal, while a full-size clip ends one short of the
        // buffer.
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        try
        {
            int read;
            while (total < buffer.Length && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(total), context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                total += read;
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return total > maxBytes ? null : buffer[..total];
    }

    private static void DeleteExpired(string folder, TimeSpan lifetime, TimeProvider time)
    {
        // With a lifetime of one hour, an upload at 12:00 deletes clips last written before 11:00
        // and keeps one written at exactly 11:00.
        var cutoff = time.GetUtcNow().UtcDateTime - lifetime;
        foreach (var file in new DirectoryInfo(folder).EnumerateFiles("*.wav"))
        {
            if (file.LastWriteTimeUtc < cutoff)
            {
                file.Delete();
            }
        }
    }

    private static IResult Refuse(int status, int result, string msg) =>
        Results.Json(new JsonObject { ["result"] = result, ["msg"] = msg }, statusCode: status);
}
