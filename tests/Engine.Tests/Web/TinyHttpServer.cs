/*
 * Hosts a loopback HTTP responder that runs beside the test that made it. The constructor starts
 * the listener and one accept loop; the loop hands each connection to its own AnswerAsync task,
 * which reads the request, looks the path up in the table and writes the reply. Serve has to come
 * before the request it is meant for, as an unknown path gets a 404. One cancellation source ends
 * the loop and the reads, writes and waits of the answers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// An HTTP/1.1 server on 127.0.0.1 with a free port, for the web request tests: answers each
/// GET from a table of paths, one request per connection. "/stall" sends its headers and half its
/// body, then waits until the server stops. Stopped on dispose.
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, (int Status, string Reason, byte[] Body)> _routes = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public TinyHttpServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptAsync);
    }

    /// <summary>
    /// Port 0 let the system choose, so the real port is read back from the endpoint, which the
    /// constructor has already bound.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public void Serve(string path, int status, string reason, byte[] body) => _routes[path] = (status, reason, body);

    public void Dispose()
    {
        // Cancelling comes first: it ends the pending accept and releases a stalled answer. The
        // source is disposed only after the wait for the loop, which uses its token.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The accept loop ends by the listener being stopped.
        }
        _stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a stalled connection does not keep the next one from being accepted.
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPathAsync(stream);
                // Tested before the table, so a body served under this path is not used.
                if (path == "/stall")
                {
                    await WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n", new byte[500]);
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var (status, reason, body) = _routes.TryGetValue(path, out var route) ? route : (404, "Not Found", Encoding.UTF8.GetBytes("no such page"));
                await WriteAsync(stream, $"HTTP/1.1 {status} {reason}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n", body);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
            {
                // The client went away or the server stops.
            }
        }
    }

    private async Task<string> ReadRequestPathAsync(NetworkStream stream)
    {
        var header = new StringBuilder();
        var buffer = new byte[1];
        // Reads single bytes up to the blank line, stopping early when the client closes or at
        // 8192 characters.
        while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && header.Length < 8192)
        {
            if (await stream.ReadAsync(buffer, _stop.Token) == 0)
            {
                break;
            }
            header.Append((char)buffer[0]);
        }
        // "GET /a HTTP/1.1" splits into three parts and gives "/a", with any query string still
        // attached. An empty request has one part and gives "/".
        var requestLine = header.ToString().Split("\r\n")[0].Split(' ');
        return requestLine.Length > 1 ? requestLine[1] : "/";
    }

    private async Task WriteAsync(NetworkStream stream, string head, byte[] body)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
        await stream.WriteAsync(body, _stop.Token);
        await stream.FlushAsync(_stop.Token);
    }
}
