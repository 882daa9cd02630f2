/*
 * Serves canned or scripted HTTP answers to tests. The constructor binds a port and starts an
 * accept loop, which hands each request to its own task; that task records the request, looks up
 * its handler and runs it. Routes may be added while requests arrive, because the route table is
 * locked, and the same lock guards additions to the list of seen requests. Disposal cancels the
 * token before closing the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Testing;

/// <summary>
/// An <see cref="HttpListener"/> on 127.0.0.1 with a free port; each request path is answered by
/// its handler (404 without one). Handlers that wait get the stop token. Stopped on dispose.
/// </summary>
public sealed class LoopbackHttpListener : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keys are compared ordinally, so paths are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, Func<HttpListenerContext, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public LoopbackHttpListener()
    {
        for (var attempt = 0; ; attempt++)
        {
            // The port is only known to be free at the moment of probing, so each attempt picks a
            // new one. Failures of attempts 0 to 4 are caught; one on attempt 5 leaves the
            // constructor.
            Port = FreePort();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between the probe and the start.
                _listener.Prefixes.Clear();
            }
        }
        _loop = Task.Run(AcceptAsync);
    }

    public int Port { get; private set; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Requests seen, in order, with the headers the tests look at.</summary>
    public List<(string Path, string? CacheControl, string? IfNoneMatch)> Seen { get; } = [];

    public void Route(string path, Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        lock (_routes)
        {
            // A later registration for the same path replaces the earlier one.
            _routes[path] = handler;
        }
    }

    public void Serve(string path, int status, byte[] body, string? etag = null) => Route(path, async (context, cancel) =>
    {
        if (etag is not null)
        {
            context.Response.Headers["ETag"] = etag;
            // The whole header must equal the tag; a match answers 304 with no body, whatever
            // status was given.
            if (context.Request.Headers["If-None-Match"] == etag)
            {
                context.Response.StatusCode = 304;
                context.Response.Close();
                return;
            }
        }
        context.Response.StatusCode = status;
        // Must be set before the first body write, which sends the headers.
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body, cancel);
        context.Response.Close();
    });

    public static int FreePort()
    {
        // Port 0 lets the system choose; the number can be read only after Start, and the probe
        // releases it on return.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        // Cancelling first releases handlers waiting on the token; closing then makes the pending
        // accept fail, which ends the loop.
        _stop.Cancel();
        _listener.Close();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends by the listener closing.
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Not awaited, so a handler that waits does not hold up the next request.
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        // AbsolutePath leaves out the query string, so "/a?x=1" is routed and recorded as "/a".
        var path = context.Request.Url!.AbsolutePath;
        Func<HttpListenerContext, CancellationToken, Task>? handler;
        lock (_routes)
        {
            // Recorded before the handler runs, so requests answered with 404 are listed too.
            Seen.Add((path, context.Request.Headers["Cache-Control"], context.Request.Headers["If-None-Match"]));
            _routes.TryGetValue(path, out handler);
        }
        try
        {
            if (handler is null)
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }
            // Runs outside the lock, so a slow handler blocks neither other requests nor new
            // routes.
            await handler(context, _stop.Token);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The client went away or the listener stops.
        }
    }
}
