/*
 * Checks what a WebRequest reports for files, HTTP replies, failures, aborts and timeouts. A
 * request is started with Get and then finishes while the test engine is stepped, so the tests
 * step until isDone before they read the outcome. xUnit builds a new instance for each test case,
 * which gives it its own engine, server and temporary folder.
 */
using Engine.Tests.Assets;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly LoopbackHttpListener _server = new();
    private readonly TempFolder _files = new();

    public WebRequestTests()
    {
        _server.Serve("/missing", 404, "no such page"u8.ToArray());
        // Headers and half the body, then nothing until the server stops.
        _server.Route("/stall", async (context, cancel) =>
        {
            // The length is set before the first write, because the headers go out with it.
            // Announcing 1000 bytes and sending 500 leaves the client at half progress.
            context.Response.ContentLength64 = 1000;
            await context.Response.OutputStream.WriteAsync(new byte[500], cancel);
            await context.Response.OutputStream.FlushAsync(cancel);
            await Task.Delay(Timeout.Infinite, cancel);
        });
    }

    public void Dispose()
    {
        _server.Dispose();
        _engine.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Runs a request to its end, whether it succeeds or fails. It also checks that the request is
    /// not done when Get returns, even for a URL that is malformed, so completion is seen only
    /// after stepping.
    /// </summary>
    private WebRequest Run(string url, long maxBytes = WebRequest.DefaultMaxBytes)
    {
        var request = WebRequest.Get(url, maxBytes);
        Assert.False(request.isDone);
        Assert.True(_engine.StepUntil(() => request.isDone));
        return request;
    }

    [Fact]
    public void A_file_url_gives_the_file_bytes()
    {
        // The cast wraps at 256 (255 gives 255, 256 gives 0), so the content holds all byte values
        // and a lost or shifted piece would show in the comparison.
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        var path = _files.Write("set/ResConfig.json", body);

        var request = Run("file://" + path);

        Assert.Null(request.error);
        Assert.Equal(body, request.bytes);
        Assert.Equal(body.Length, request.downloadedBytes);
        Assert.Equal(1f, request.progress);
        // A file has no HTTP status, so the code stays 0 on success.
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void An_http_url_gives_the_body_and_its_status()
    {
        _server.Serve("/set/ResConfig.json", 200, "{\"version\":\"1.0.0.1\"}"u8.ToArray());

        var request = Run(_server.BaseUrl + "/set/ResConfig.json");

        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("{\"version\":\"1.0.0.1\"}", request.text);
        Assert.Equal(1f, request.progress);
    }

    /// <summary>
    /// The limit is 20 bytes in both cases. The 404 body has 12, so it is kept beside the error;
    /// the 21 bytes of "/big" are one too many, so the text is empty although the status is still
    /// 200.
    /// </summary>
    [Theory]
    [InlineData("/missing", "HTTP/1.1 404 Not Found", 404, "no such page")]
    [InlineData("/big", "Response larger than 20 bytes", 200, "")]
    public void Http_failures_say_what_failed(string path, string error, long status, string body)
    {
        _server.Serve("/big", 200, new byte[21]);

        var request = Run(_server.BaseUrl + path, maxBytes: 20);

        Assert.Equal(error, request.error);
        Assert.Equal(status, request.responseCode);
        Assert.Equal(body, request.text);
    }

    [Fact]
    public void Other_failures_say_what_failed()
    {
        var closedPort = LoopbackHttpListener.FreePort();
        var cases = new (string Url, string Error)[]
        {
            ("file://" + Path.Combine(_files.Path, "absent.json"), "Cannot read file: "),
            ("file://" + _files.Write("large.bin", new byte[11]), "Response larger than 10 bytes"),
            ($"http://127.0.0.1:{closedPort}/x", "Cannot connect to destination host: "),
            ("ftp://127.0.0.1/x", "Unsupported protocol: ftp"),
            ("not a url", "Malformed URL: not a url"),
        };
        foreach (var (url, error) in cases)
        {
            var request = Run(url, maxBytes: 10);
            // Only the start is compared, since some messages go on with details that depend on
            // the machine. The file of 11 bytes is one over the limit of 10.
            Assert.StartsWith(error, request.error, StringComparison.Ordinal);
            Assert.Empty(request.bytes);
        }
    }

    [Fact]
    public void An_aborted_request_completes_with_the_abort_error_and_reports_progress_before()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/stall");
        // Waiting for exactly 500 bytes makes the progress certain: 500 of the announced 1000 is
        // 0.5.
        Assert.True(_engine.StepUntil(() => request.downloadedBytes == 500));
        Assert.Equal(0.5f, request.progress, 3);
        Assert.False(request.isDone);

        request.Abort();
        Assert.True(_engine.StepUntil(() => request.isDone));

        Assert.Equal(WebRequest.AbortedError, request.error);
        // The 500 bytes already received are not handed out after an abort.
        Assert.Empty(request.bytes);
    }

    [Fact]
    public void A_stalled_request_times_out()
    {
        // The server never completes this body, so the request can end only by its own limit of
        // 0.2 seconds.
        var request = WebRequest.Get(_server.BaseUrl + "/stall", timeoutSeconds: 0.2);
        Assert.True(_engine.StepUntil(() => request.isDone));
        Assert.Equal(WebRequest.TimeoutError, request.error);
    }
}
