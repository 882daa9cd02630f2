/*
 * Runs HttpRequest against a loopback server and checks its final state, response, exception and
 * progress. A test sets up a path with Serve or Route, and Run then builds the request, sends it
 * and steps the engine until the completion callback has added to _finished. Completion is
 * delivered while the engine steps, so a test that does not step would wait for ever. Every
 * request ends in one state: Finished for any HTTP answer, otherwise Error, TimedOut,
 * ConnectionTimedOut or Aborted. Caching is off unless a test turns it on.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Loop;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class HttpRequestTests : IDisposable
{
    /// <summary>
    /// Serves as the limit under test in the time-out cases. One test expects "0.3 s" in a message
    /// and another derives its pauses from it, so a change here affects both.
    /// </summary>
    private static readonly TimeSpan _short = TimeSpan.FromMilliseconds(300);

    private readonly TestEngine _engine = new();
    private readonly LoopbackHttpListener _server = new();
    private readonly List<(HttpRequest Request, HttpResponse? Response, bool OnMainThread)> _finished = [];
    private readonly List<(long Received, long Length)> _progress = [];

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
        // The cache is static and outlives the engine, so an answer kept by one test could
        // otherwise be revalidated in the next.
        HttpResponseCache.Clear();
    }

    private HttpRequest Make(string url, Action<HttpRequest>? setUp = null)
    {
        var request = new HttpRequest(new Uri(url), (r, response) => _finished.Add((r, response, MainThread.IsMainThread)))
        {
            OnProgress = (_, received, length) => _progress.Add((received, length)),
            DisableCache = true,
        };
        // Runs after the defaults above, so a test can override them, DisableCache included.
        setUp?.Invoke(request);
        return request;
    }

    private HttpRequest Run(string url, Action<HttpRequest>? setUp = null)
    {
        // Only _finished is emptied, so that a test can call Run several times; _progress keeps
        // growing over all its requests.
        _finished.Clear();
        var request = Make(url, setUp).Send();
        Assert.Equal(HttpRequestState.Processing, request.State);
        Assert.True(_engine.StepUntil(() => _finished.Count > 0), "the request never completed");
        // Three more steps give a second callback the chance to show up, so that Single below
        // proves the request completed just once.
        _engine.Step(3);
        var only = Assert.Single(_finished);
        Assert.Same(request, only.Request);
        Assert.True(only.OnMainThread);
        return request;
    }

    [Fact]
    public void An_answer_finishes_with_its_status_and_body_and_reports_progress_up_to_its_length()
    {
        // The cast wraps, giving a pattern that shows lost or shifted blocks: i = 37 gives 259,
        // stored as 3.
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();
        _server.Serve("/set/a.ab", 200, body);

        var request = Run(_server.BaseUrl + "/set/a.ab");

        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.NotNull(request.Response);
        Assert.True(request.Response.IsSuccess);
        Assert.Equal(200, request.Response.StatusCode);
        Assert.Equal("OK", request.Response.Message);
        Assert.Equal(body, request.Response.Data);
        Assert.False(request.Response.IsFromCache);
        Assert.Null(request.Exception);
        Assert.NotEmpty(_progress);
        Assert.Equal((body.Length, (long)body.Length), _progress[^1]);
        // Pairs each report with the next one: the received count may repeat but must never fall.
        Assert.True(_progress.Zip(_progress.Skip(1)).All(p => p.First.Received <= p.Second.Received));
    }

    [Fact]
    public void An_error_status_still_finishes_with_the_answer()
    {
        var request = Run(_server.BaseUrl + "/missing");

        // A 404 is still an answer, so the state is Finished and only IsSuccess tells it from a
        // good one; Error is kept for requests that got no usable answer.
        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.False(request.Response!.IsSuccess);
        Assert.Equal(404, request.Response.StatusCode);
        Assert.Equal("Not Found", request.Response.Message);
    }

    [Fact]
    public void A_refused_connection_and_a_body_over_the_limit_are_errors_with_their_reason()
    {
        // Nothing listens on this port, so the connection is refused at once and there is no
        // response, only the exception.
        var refused = Run($"http://127.0.0.1:{LoopbackHttpListener.FreePort()}/a");
        _server.Serve("/big", 200, new byte[5000]);
        var big = Run(_server.BaseUrl + "/big", r => r.MaxBodyBytes = 1000);

        Assert.Equal(HttpRequestState.Error, refused.State);
        Assert.IsType<HttpRequestException>(refused.Exception);
        Assert.Null(refused.Response);
        Assert.Equal(HttpRequestState.Error, big.State);
        Assert.Contains("larger than 1000 bytes", big.Exception!.Message, StringComparison.Ordinal);
    }

    /// <summary>Announces 1000 bytes at <paramref name="path"/>, sends 10 of them, then nothing.</summary>
    private void RouteStall(string path) => _server.Route(path, async (context, cancel) =>
    {
        // The client is told to expect 1000 bytes, so after ten it has to go on waiting for the
        // other 990.
        context.Response.ContentLength64 = 1000;
        await context.Response.OutputStream.WriteAsync(new byte[10], cancel);
        // Without the flush the ten bytes could stay in the server's buffer, and the client would
        // see no body begin.
        await context.Response.OutputStream.FlushAsync(cancel);
        await Task.Delay(Timeout.Infinite, cancel);
    });

    [Fact]
    public void A_server_that_stops_sending_runs_into_the_overall_time_out()
    {
        RouteStall("/stall");

        var request = Run(_server.BaseUrl + "/stall", r => r.Timeout = _short);

        Assert.Equal(HttpRequestState.TimedOut, request.State);
        Assert.IsType<TimeoutException>(request.Exception);
        // Headers and ten bytes did arrive, yet a timed-out request exposes no partial response.
        Assert.Null(request.Response);
    }

    [Fact]
    public void A_server_that_stops_sending_runs_into_the_stall_time_out_long_before_the_overall_one()
    {
        RouteStall("/stall");

        // With ten minutes allowed overall, only the 0.3 s stall limit can end this request in
        // reasonable time; the message confirms which limit it was.
        var request = Run(_server.BaseUrl + "/stall", r => (r.Timeout, r.StallTimeout) = (TimeSpan.FromMinutes(10), _short));

        Assert.Equal(HttpRequestState.TimedOut, request.State);
        Assert.Contains("sent nothing for 0.3 s", request.Exception!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_answer_that_keeps_arriving_is_no_stall()
    {
        _server.Route("/trickle", async (context, cancel) =>
        {
            context.Response.ContentLength64 = 8;
            for (var i = 0; i < 8; i++)
            {
                await context.Response.OutputStream.WriteAsync(new[] { (byte)i }, cancel);
                await context.Response.OutputStream.FlushAsync(cancel);
                // Pauses of 50 ms stay well under the 300 ms stall limit, but eight of them add up
                // to 400 ms. The request therefore finishes only if the limit restarts whenever
                // data arrives.
                await Task.Delay(_short / 6, cancel);
            }
            context.Response.Close();
        });

        var request = Run(_server.BaseUrl + "/trickle", r => r.StallTimeout = _short);

        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (byte)i), request.Response!.Data);
    }

    [Fact]
    public void A_body_file_takes_the_body_and_a_body_over_the_limit_leaves_no_file()
    {
        var folder = Directory.CreateTempSubdirectory("http-body-").FullName;
        try
        {
            var body = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 3)).ToArray();
            _server.Serve("/body", 200, body);
            _server.Route("/chunked", async (context, cancel) =>
            {
                // A chunked answer announces no length, so the excess shows only while bytes are
                // counted: ten writes of 500 make 5000, and the third one passes the limit of
                // 1000.
                context.Response.SendChunked = true;
                for (var i = 0; i < 10; i++)
                {
                    await context.Response.OutputStream.WriteAsync(new byte[500], cancel);
                    await context.Response.OutputStream.FlushAsync(cancel);
                }
                context.Response.Close();
            });
            var kept = Path.Combine(folder, "kept.bin");
            var refused = Path.Combine(folder, "refused.bin");

            var whole = Run(_server.BaseUrl + "/body", r => r.BodyFile = kept);
            var over = Run(_server.BaseUrl + "/chunked", r => (r.BodyFile, r.MaxBodyBytes) = (refused, 1000));

            Assert.Equal(HttpRequestState.Finished, whole.State);
            // With BodyFile set the body goes to the file alone, and Data stays empty.
            Assert.Empty(whole.Response!.Data);
            Assert.Equal(body, File.ReadAllBytes(kept));
            Assert.Equal(HttpRequestState.Error, over.State);
            // The limit is passed after data has begun to arrive, so whatever was written by then
            // must be removed again.
            Assert.False(File.Exists(refused));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_server_that_accepts_no_connection_runs_into_the_connect_time_out()
    {
        // A listener that never accepts and whose accept queue is full: the kernel drops further
        // connection attempts, so a connect waits until it gives up.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = Enumerable.Range(0, 4).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        foreach (var filler in fillers)
        {
            // Not awaited, since an attempt beyond the queue's room does not complete; the sockets
            // are disposed in finally.
            _ = filler.ConnectAsync(IPAddress.Loopback, port);
        }
        try
        {
            var request = Run($"http://127.0.0.1:{port}/a", r =>
            {
                r.ConnectTimeout = _short;
                // Far longer than the connect limit, so that ConnectionTimedOut can only come from
                // ConnectTimeout.
                r.Timeout = TimeSpan.FromSeconds(30);
            });

            Assert.Equal(HttpRequestState.ConnectionTimedOut, request.State);
            Assert.IsAssignableFrom<TimeoutException>(request.Exception);
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void Abort_ends_a_running_request_as_aborted()
    {
        _server.Route("/slow", (_, cancel) => Task.Delay(Timeout.Infinite, cancel));
        // Run would wait for completion before returning, so the request is made and sent by hand
        // here to leave room for Abort.
        _finished.Clear();
        var request = Make(_server.BaseUrl + "/slow").Send();
        _engine.Step(2);

        request.Abort();

        // An aborted request still calls back, so a caller waiting for completion is not left
        // hanging.
        Assert.True(_engine.StepUntil(() => _finished.Count > 0));
        Assert.Equal(HttpRequestState.Aborted, request.State);
        Assert.Null(request.Response);
    }

    [Fact]
    public void With_the_cache_off_every_request_asks_for_a_fresh_answer_and_with_it_on_a_kept_answer_is_revalidated()
    {
        _server.Serve("/set/ResConfig.json", 200, "{}"u8.ToArray(), etag: "\"v1\"");
        var url = _server.BaseUrl + "/set/ResConfig.json";

        // The order matters, because Seen is indexed by it: 0 is the uncached request, 1 the first
        // with caching on, 2 the second.
        var uncached = Run(url);
        var first = Run(url, r => r.DisableCache = false);
        var second = Run(url, r => r.DisableCache = false);

        Assert.Equal("no-cache", _server.Seen[0].CacheControl);
        Assert.Null(_server.Seen[0].IfNoneMatch);
        Assert.False(uncached.Response!.IsFromCache);
        Assert.False(first.Response!.IsFromCache);
        // Nothing to revalidate yet, which shows that the answer to the uncached request was not
        // kept.
        Assert.Null(_server.Seen[1].IfNoneMatch);
        Assert.Equal("\"v1\"", _server.Seen[2].IfNoneMatch);
        // The kept tag was sent this time, and the caller gets the full body and a success
        // although the answer came from the cache.
        Assert.True(second.Response!.IsFromCache);
        Assert.True(second.Response.IsSuccess);
        Assert.Equal("{}"u8.ToArray(), second.Response.Data);
    }

    [Fact]
    public void Clearing_the_cache_forgets_the_kept_answers()
    {
        _server.Serve("/set/ResConfig.json", 200, "{}"u8.ToArray(), etag: "\"v1\"");
        var url = _server.BaseUrl + "/set/ResConfig.json";
        Run(url, r => r.DisableCache = false);

        Assert.True(Caching.ClearCache());
        var again = Run(url, r => r.DisableCache = false);

        // No tag is sent after clearing, so the request is a plain first one again and its answer
        // is fresh.
        Assert.Null(_server.Seen[^1].IfNoneMatch);
        Assert.False(again.Response!.IsFromCache);
    }

    /// <summary>
    /// Both are well-formed absolute addresses that Uri accepts, so the exception comes from the
    /// request's constructor, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("file:///tmp/a")]
    [InlineData("ftp://127.0.0.1/a")]
    public void Only_http_addresses_are_taken(string url) =>
        Assert.Throws<ArgumentException>(() => new HttpRequest(new Uri(url), null));
}
