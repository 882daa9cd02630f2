using System.Net;
using System.Text;
using Engine.Fibers;
using Engine.Loop;

namespace Engine.Web;

/// <summary>
/// A GET of a file:// or http(s):// URL, running in the background from the moment it is made.
/// While it runs, <see cref="AsyncOperation.progress"/> and <see cref="downloadedBytes"/> follow the
/// body as it arrives (progress stays 0 when the length is not announced). It completes on the main
/// thread at the start of a later frame (a fiber can yield it): then <see cref="error"/> is null
/// and <see cref="bytes"/> holds the body, or <see cref="error"/> says what failed. A body larger
/// than the request's limit fails rather than being read on. Made and read on the main thread of
/// a running engine.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>Largest body read unless the request says otherwise, in bytes.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    public const string AbortedError = "Request aborted";
    public const string TimeoutError = "Request timeout";

    // Process-wide, as HttpClient is meant to be: its connection pool serves every engine run.
    private static readonly HttpClient _http = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(30),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly long _maxBytes;
    private long _downloaded;
    private byte[] _bytes = [];
    private bool _aborted;

    private WebRequest(string url, long maxBytes)
    {
        this.url = url;
        _maxBytes = maxBytes;
    }

    public string url { get; }

    /// <summary>The body once done (also the body of an HTTP error answer); empty before. Not copied: do not change it.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The body as UTF-8 text.</summary>
    public string text => Encoding.UTF8.GetString(_bytes);

    /// <summary>Null while running and after success; otherwise what failed (for HTTP answers "HTTP/1.1 404 Not Found").</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status code once answered; 0 for files and for requests that got no answer.</summary>
    public long responseCode { get; private set; }

    /// <summary>Body bytes received so far. Any thread.</summary>
    public long downloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>
    /// Starts the request. <paramref name="maxBytes"/> bounds the body; <paramref name="timeoutSeconds"/>
    /// (0: none) bounds the whole request.
    /// </summary>
    public static WebRequest Get(string url, long maxBytes = DefaultMaxBytes, double timeoutSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutSeconds);
        MainThread.AssertMainThread();
        var request = new WebRequest(url, maxBytes);
        if (timeoutSeconds > 0)
        {
            request._cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }
        _ = Task.Run(request.RunAsync);
        return request;
    }

    /// <summary>Stops a running request; it completes with <see cref="AbortedError"/>.</summary>
    public void Abort()
    {
        if (isDone)
        {
            return;
        }
        _aborted = true;
        _cancel.Cancel();
    }

    /// <summary>Aborts the request if it runs and drops its body.</summary>
    public void Dispose()
    {
        Abort();
        _bytes = [];
    }

    private async Task RunAsync()
    {
        Outcome outcome;
        try
        {
            outcome = await FetchAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            outcome = new Outcome([], Volatile.Read(ref _aborted) ? AbortedError : TimeoutError, 0);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            outcome = new Outcome([], e is HttpRequestException ? "Cannot connect to destination host: " + e.Message : "Cannot read file: " + e.Message, 0);
        }
        MainThread.Post(() => Complete(outcome));
    }

    private Task<Outcome> FetchAsync()
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return Task.FromResult(new Outcome([], "Malformed URL: " + url, 0));
        }
        if (uri.IsFile)
        {
            return ReadFileAsync(uri.LocalPath);
        }
        return uri.Scheme is "http" or "https" ? GetHttpAsync(uri) : Task.FromResult(new Outcome([], "Unsupported protocol: " + uri.Scheme, 0));
    }

    private async Task<Outcome> ReadFileAsync(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16, useAsync: true);
        await using (file.ConfigureAwait(false))
        {
            var body = await ReadBodyAsync(file, file.Length).ConfigureAwait(false);
            return body is null ? TooLarge() : new Outcome(body, null, 0);
        }
    }

    private async Task<Outcome> GetHttpAsync(Uri uri)
    {
        using var response = await _http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
        var length = response.Content.Headers.ContentLength;
        if (length > _maxBytes)
        {
            return TooLarge((long)response.StatusCode);
        }
        var stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var body = await ReadBodyAsync(stream, length).ConfigureAwait(false);
            if (body is null)
            {
                return TooLarge((long)response.StatusCode);
            }
            var failure = response.IsSuccessStatusCode ? null : $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";
            return new Outcome(body, failure, (long)response.StatusCode);
        }
    }

    /// <summary>The whole body, or null once it passes the limit.</summary>
    private async Task<byte[]?> ReadBodyAsync(Stream stream, long? announced)
    {
        using var body = new MemoryStream();
        var chunk = new byte[1 << 16];
        int read;
        while ((read = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > _maxBytes)
            {
                return null;
            }
            body.Write(chunk, 0, read);
            Interlocked.Exchange(ref _downloaded, body.Length);
            if (announced > 0)
            {
                ReportProgress((float)((double)body.Length / announced.Value));
            }
        }
        return body.ToArray();
    }

    private Outcome TooLarge(long status = 0) => new([], $"Response larger than {_maxBytes} bytes", status);

    private void Complete(Outcome outcome)
    {
        _bytes = _aborted ? [] : outcome.Body;
        error = _aborted ? AbortedError : outcome.Error;
        responseCode = outcome.Status;
        _cancel.Dispose();
        Finish();
    }

    private sealed record Outcome(byte[] Body, string? Error, long Status);
}
