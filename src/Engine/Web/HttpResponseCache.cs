using System.Collections.Concurrent;
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// The bodies of earlier successful answers that carried a validator (ETag or Last-Modified),
/// kept per URL so that a request with its cache switched on can revalidate them (a 304 answer
/// then gives the kept body). Bounded in entries and entry size; any thread. One for the process,
/// like a browser's cache: an address answers the same whichever engine run asks.
/// </summary>
internal static class HttpResponseCache
{
    public const int MaxEntries = 256;
    public const int MaxEntryBytes = 4 * 1024 * 1024;

    private static readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public static void AddValidators(HttpRequestMessage message)
    {
        if (!_entries.TryGetValue(message.RequestUri!.AbsoluteUri, out var entry))
        {
            return;
        }
        if (entry.ETag is not null)
        {
            message.Headers.IfNoneMatch.Add(entry.ETag);
        }
        else if (entry.LastModified is not null)
        {
            message.Headers.IfModifiedSince = entry.LastModified;
        }
    }

    public static HttpResponse? Revalidated(Uri uri) =>
        _entries.TryGetValue(uri.AbsoluteUri, out var entry) ? new HttpResponse(entry.StatusCode, entry.Message, entry.Body, isFromCache: true) : null;

    public static void Store(Uri uri, HttpResponseMessage answer, byte[] body)
    {
        var etag = answer.Headers.ETag;
        var lastModified = answer.Content.Headers.LastModified;
        if ((etag is null && lastModified is null) || body.Length > MaxEntryBytes)
        {
            return;
        }
        if (_entries.Count >= MaxEntries && !_entries.ContainsKey(uri.AbsoluteUri))
        {
            // Full: make room by forgetting one entry (any; the cache only saves transfers).
            foreach (var key in _entries.Keys)
            {
                _entries.TryRemove(key, out _);
                break;
            }
        }
        _entries[uri.AbsoluteUri] = new Entry((int)answer.StatusCode, answer.ReasonPhrase ?? string.Empty, body, etag, lastModified);
    }

    internal static void Clear() => _entries.Clear();

    private sealed record Entry(int StatusCode, string Message, byte[] Body, EntityTagHeaderValue? ETag, DateTimeOffset? LastModified);
}
