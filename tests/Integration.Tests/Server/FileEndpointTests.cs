/*
 * Checks how the server hands out its resource files over HTTP: whole, by range, confirmed as
 * unchanged, or not at all. Ordinary requests go through a shared-style HttpClient based on the
 * host's file port, and the expected bytes come from the served folder or from ResourceSet.
 * Requests that try to leave the folder go through RawGetAsync, which writes the request to a
 * socket itself.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Integration.Tests.Server;

public sealed class FileEndpointTests(ServerFixture server) : IClassFixture<ServerFixture>, IDisposable
{
    /// <summary>
    /// The closing slash matters: relative paths such as Linux/alllua.k are resolved below it. The
    /// test framework makes a new instance, and so a new client, for each case.
    /// </summary>
    private readonly HttpClient _http = new() { BaseAddress = new Uri($"http://127.0.0.1:{server.Endpoints.FilesPort}/"), Timeout = Timeouts.Patience };

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// ResConfig.json is listed besides the keys of ResourceSet.Files, which is why the test takes
    /// its expected bytes from the folder on disk.
    /// </summary>
    public static TheoryData<string> SetFiles() => [.. ResourceSet.Files.Keys, "Linux/ResConfig.json"];

    [Theory]
    [MemberData(nameof(SetFiles))]
    public async Task Serves_each_file_of_the_set_with_its_length_and_validators(string path)
    {
        var expected = await File.ReadAllBytesAsync(Path.Combine(server.FilesRoot, path));

        using var response = await _http.GetAsync(path);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(expected, await response.Content.ReadAsByteArrayAsync());
        Assert.Equal(expected.Length, response.Content.Headers.ContentLength);
        Assert.NotNull(response.Headers.ETag);
        Assert.NotNull(response.Content.Headers.LastModified);
        // No-cache lets a client keep a copy but makes it ask again before each use; the ETag is
        // what it asks with.
        Assert.True(response.Headers.CacheControl?.NoCache);
    }

    [Fact]
    public async Task A_copy_that_is_still_current_is_confirmed_without_a_body()
    {
        using var first = await _http.GetAsync("Linux/alllua.k");
        using var request = new HttpRequestMessage(HttpMethod.Get, "Linux/alllua.k");
        // Sending back the ETag of the first reply is what allows a 304 in place of the file.
        request.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var again = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
    }

    [Fact]
    public async Task A_range_of_a_file_is_served_alone()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "Linux/ui/lobby.prefab.ab");
        // Both ends of an HTTP range are inclusive, so 1000 to 1099 is 100 bytes, the same as the
        // slice of length 100 from offset 1000 below.
        request.Headers.Range = new RangeHeaderValue(1000, 1099);

        using var response = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(ResourceSet.Files["Linux/ui/lobby.prefab.ab"].AsSpan(1000, 100).ToArray(), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The empty path asks for the root folder itself. Folders get the same 404 as a missing file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Linux/")]
    [InlineData("Linux/missing.ab")]
    public async Task Folders_are_not_listed_and_missing_files_are_not_found(string path)
    {
        using var response = await _http.GetAsync(path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The cases climb with plain dot segments, percent-encoded dots in either case, an encoded
    /// slash and an encoded backslash. Each must get a 400 and none of the secret file's text.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/Linux/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/Linux/%2E%2E%2F%2e%2e%2Fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    public async Task Paths_that_climb_out_of_the_served_folder_are_refused(string target)
    {
        var response = await RawGetAsync(target);

        Assert.StartsWith("HTTP/1.1 400", response, StringComparison.Ordinal);
        Assert.DoesNotContain("not to be served", response, StringComparison.Ordinal);
    }

    /// <summary>A request line sent as written: an HTTP client would resolve the dot segments itself.</summary>
    private async Task<string> RawGetAsync(string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, server.Endpoints.FilesPort, Timeouts.Token());
        var stream = tcp.GetStream();
        // Connection: close makes the server end the stream after its reply; without it
        // ReadToEndAsync would wait on a connection kept alive.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: localhost\r\nConnection: close\r\n\r\n"), Timeouts.Token());
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return await reader.ReadToEndAsync(Timeouts.Token());
    }
}
