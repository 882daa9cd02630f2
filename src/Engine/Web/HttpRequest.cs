using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Engine.Loop;

namespace Engine.Web;

/// <summary>Completion of an <see cref="HttpRequest"/>: the response is null unless the state is <see cref="HttpRequestState.Finished"/>.</summary>
public delegate void HttpRequestFinished(HttpRequest request, HttpResponse? response);

/// <summary>Body bytes received so far and the announced length (0 when the server announced none).</summary>
public delegate void HttpDownloadProgress(HttpRequest request, long downloaded, long length);

/// <summary>
/// The HTTP client: one GET of an http(s) address, set up on the main thread and then sent. It
/// runs in the background; its progress and its one completion are reported on the main thread,
/// at the start of a later frame, progress before completion. It ends in one of five states:
/// <see cref="HttpRequestState.Finished"/> (an answer arrived, whatever its status),
/// <see cref="HttpRequestState.Error"/>, <see cref="HttpRequestState.Aborted"/>,
/// <see cref="HttpRequestState.ConnectionTimedOut"/> (no connection within <see cref="ConnectTimeout"/>)
/// or <see cref="HttpRequestState.TimedOut"/> (not done within <see cref="Timeout"/>, or no byte of
/// the answer for <see cref="StallTimeout"/>). The body is bounded by <see cref="MaxBodyBytes"/>;
/// with <see cref="BodyFile"/> it streams into that file instead of memory (and a request that
/// does not finish leaves no file). With <see cref="DisableCache"/> the request
/// asks every cache on the way for a fresh answer and keeps nothing; otherwise an answer with a
/// validator is kept and the next request for that address revalidates it (a 304 gives the kept body).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The abort source is disposed when the request completes; a request has nothing else to release.")]
public sealed class HttpRequest
{
    public const long DefaultMaxBodyBytes = 256L * 1024 * 1024;

    private static readonly HttpRequestOptionsKey<TimeSpan> _connectTimeoutKey = new("Engine.Web.ConnectTimeout");

    // Process-wide, as HttpClient is meant to be: its connection pool serves every engine run.
    private static readonly HttpClient _http = new(new SocketsHttpHandler
    {
        ConnectCallback = ConnectAsync,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HttpRequestFinished? _callback;
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _aborted;
    private long _received;
    private long _length;
    private int _progressPending;

    public HttpRequest(Uri uri, HttpRequestFinished? callback)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || uri.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException("An absolute http or https address is required: " + uri, nameof(uri));
        }
        Uri = uri;
        _callback = callback;
    }

    public Uri Uri { get; }

    /// <summary>Reported on the main thread while the body arrives; several chunks may be reported as one.</summary>
    public HttpDownloadProgress? OnProgress { get; set; }

    public bool DisableCache { get; set; }

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(20);

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>Longest wait for the answer's next bytes (headers, then each part of the body); infinite by default.</summary>
    public TimeSpan StallTimeout { get; set; } = System.Threading.Timeout.InfiniteTimeSpan;

    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>Where the body goes (replacing a file there) instead of <see cref="HttpResponse.Data"/>, which is then empty; nothing is cached.</summary>
    public string? BodyFile { get; set; }

    public HttpRequestState State { get; private set; } = HttpRequestState.Initial;

    /// <summary>The answer once <see cref="State"/> is <see cref="HttpRequestState.Finished"/>; null otherwise.</summary>
    public HttpResponse? Response { get; private set; }

    /// <summary>Why a request ended in <see cref="HttpRequestState.Error"/> or a time-out; null otherwise.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>Starts the request (once); main thread.</summary>
    public HttpRequest Send()
    {
        MainThread.AssertMainThread();
        if (State != HttpRequestState.Initial)
        {
            throw new InvalidOperationException("The request was already sent: " + Uri);
        }
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(MaxBodyBytes);
        State = HttpRequestState.Processing;
        var settings = new Settings(DisableCache || BodyFile is not null, ConnectTimeout, Timeout, StallTimeout, MaxBodyBytes, BodyFile);
        _ = Task.Run(() => RunAsync(settings));
        return this;
    }

    /// <summary>Stops a running request; it then completes as <see cref="HttpRequestState.Aborted"/>.</summary>
    public void Abort()
    {
        if (State != HttpRequestState.Processing || _aborted)
        {
            return;
        }
        _aborted = true;
        _abort.Cancel();
    }

    private async Task RunAsync(Settings settings)
    {
        Outcome outcome;
        using var deadline = new CancellationTokenSource();
        if (settings.Timeout > TimeSpan.Zero && settings.Timeout != System.Threading.Timeout.InfiniteTimeSpan)
        {
            deadline.CancelAfter(settings.Timeout);
        }
        using var stall = new Stall(settings.StallTimeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, _abort.Token, stall.Token);
        try
        {
            outcome = new Outcome(HttpRequestState.Finished, await FetchAsync(settings, stall, linked.Token).ConfigureAwait(false), null);
        }
        catch (OperationCanceledException e)
        {
            outcome = _aborted
                ? new Outcome(HttpRequestState.Aborted, null, null)
                : new Outcome(HttpRequestState.TimedOut, null, stall.Token.IsCancellationRequested && !deadline.IsCancellationRequested
                    ? new TimeoutException($"{Uri} sent nothing for {settings.StallTimeout.TotalSeconds} s", e)
                    : new TimeoutException($"{Uri} was not done within {settings.Timeout.TotalSeconds} s", e));
        }
        catch (HttpRequestException e) when (FindConnectTimeout(e) is { } timeout)
        {
            outcome = new Outcome(HttpRequestState.ConnectionTimedOut, null, timeout);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            outcome = new Outcome(_aborted ? HttpRequestState.Aborted : HttpRequestState.Error, null, e);
        }
        if (outcome.State != HttpRequestState.Finished && settings.BodyFile is not null)
        {
            DeleteQuietly(settings.BodyFile);
        }
        MainThread.Post(() => Complete(outcome));
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was written there, or it is not ours to remove.
        }
    }

    private async Task<HttpResponse> FetchAsync(Settings settings, Stall stall, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(HttpMethod.Get, Uri);
        message.Options.Set(_connectTimeoutKey, settings.ConnectTimeout);
        if (settings.DisableCache)
        {
            message.Headers.CacheControl = new CacheControlHeaderValue { NoCache = true };
            message.Headers.Pragma.Add(new NameValueHeaderValue("no-cache"));
        }
        else
        {
            HttpResponseCache.AddValidators(message);
        }
        using var answer = await _http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        stall.Progressed();
        var length = answer.Content.Headers.ContentLength ?? 0;
        if (length > settings.MaxBodyBytes)
        {
            throw new IOException($"Response larger than {settings.MaxBodyBytes} bytes: {Uri}");
        }
        Interlocked.Exchange(ref _length, length);
        var stream = await answer.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        byte[] body;
        await using (stream.ConfigureAwait(false))
        {
            if (settings.BodyFile is { } file)
            {
                var output = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16, useAsync: true);
                await using (output.ConfigureAwait(false))
                {
                    await CopyBodyAsync(stream, output, settings.MaxBodyBytes, stall, cancel).ConfigureAwait(false);
                }
                body = [];
            }
            else
            {
                using var memory = new MemoryStream();
                await CopyBodyAsync(stream, memory, settings.MaxBodyBytes, stall, cancel).ConfigureAwait(false);
                body = memory.ToArray();
            }
        }
        if (answer.StatusCode == HttpStatusCode.NotModified && !settings.DisableCache && HttpResponseCache.Revalidated(Uri) is { } kept)
        {
            return kept;
        }
        if (!settings.DisableCache && answer.IsSuccessStatusCode)
        {
            HttpResponseCache.Store(Uri, answer, body);
        }
        return new HttpResponse((int)answer.StatusCode, answer.ReasonPhrase ?? string.Empty, body, isFromCache: false);
    }

    private async Task CopyBodyAsync(Stream stream, Stream body, long maxBytes, Stall stall, CancellationToken cancel)
    {
        var chunk = new byte[1 << 16];
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            stall.Progressed();
            total += read;
            if (total > maxBytes)
            {
                throw new IOException($"Response larger than {maxBytes} bytes: {Uri}");
            }
            await body.WriteAsync(chunk.AsMemory(0, read), cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref _received, total);
            PostProgress();
        }
    }

    /// <summary>At most one progress report waits in the main-thread queue; it reports the latest count when it runs.</summary>
    private void PostProgress()
    {
        if (OnProgress is null || Interlocked.Exchange(ref _progressPending, 1) == 1)
        {
            return;
        }
        MainThread.Post(() =>
        {
            Volatile.Write(ref _progressPending, 0);
            OnProgress?.Invoke(this, Interlocked.Read(ref _received), Interlocked.Read(ref _length));
        });
    }

    private void Complete(Outcome outcome)
    {
        State = outcome.State;
        Response = outcome.Response;
        Exception = outcome.Exception;
        _abort.Dispose();
        _callback?.Invoke(this, Response);
    }

    private static ConnectTimeoutException? FindConnectTimeout(Exception e)
    {
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is ConnectTimeoutException timeout)
            {
                return timeout;
            }
        }
        return null;
    }

    /// <summary>Connects as the default handler would, but within the request's own connect time-out.</summary>
    private static async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancellationToken)
    {
        context.InitialRequestMessage.Options.TryGetValue(_connectTimeoutKey, out var limit);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (limit > TimeSpan.Zero)
        {
            timer.CancelAfter(limit);
        }
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        var connected = false;
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timer.Token).ConfigureAwait(false);
            connected = true;
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new ConnectTimeoutException($"No connection to {context.DnsEndPoint.Host}:{context.DnsEndPoint.Port} within {limit.TotalSeconds} s");
        }
        finally
        {
            if (!connected)
            {
                socket.Dispose();
            }
        }
    }

    private sealed record Settings(bool DisableCache, TimeSpan ConnectTimeout, TimeSpan Timeout, TimeSpan StallTimeout, long MaxBodyBytes, string? BodyFile);

    /// <summary>A token that fires when nothing has arrived for the stall time-out; each arrival starts that time again.</summary>
    private sealed class Stall(TimeSpan limit) : IDisposable
    {
        private readonly CancellationTokenSource _source = Start(limit);

        public CancellationToken Token => _source.Token;

        public void Progressed()
        {
            if (limit > TimeSpan.Zero && limit != System.Threading.Timeout.InfiniteTimeSpan)
            {
                _source.CancelAfter(limit);
            }
        }

        public void Dispose() => _source.Dispose();

        private static CancellationTokenSource Start(TimeSpan limit)
        {
            var source = new CancellationTokenSource();
            if (limit > TimeSpan.Zero && limit != System.Threading.Timeout.InfiniteTimeSpan)
            {
                source.CancelAfter(limit);
            }
            return source;
        }
    }

    private sealed record Outcome(HttpRequestState State, HttpResponse? Response, Exception? Exception);

    private sealed class ConnectTimeoutException(string message) : TimeoutException(message);
}
