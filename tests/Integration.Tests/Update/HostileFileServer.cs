using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Integration.Tests.Update;

/// <summary>
/// A web server of the tests' own on a free loopback port, speaking just enough HTTP/1.1 to
/// misbehave: files of a folder are served plainly, unless a path is told to stall after some
/// bytes or to send an endless chunked body. It counts what it managed to send of each path.
/// </summary>
internal sealed class HostileFileServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<NetworkStream, CancellationToken, Task>> _overrides = new(StringComparer.Ordinal);
    private readonly string _folder;

    public HostileFileServer(string folder)
    {
        _folder = folder;
        _listener.Start();
        _ = AcceptAsync();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>Bytes of body written for each path before the client went or the body ended.</summary>
    public ConcurrentDictionary<string, long> Sent { get; } = new(StringComparer.Ordinal);

    /// <summary>Announces <paramref name="length"/> bytes for <paramref name="path"/>, sends <paramref name="before"/> of them, then nothing more.</summary>
    public void Stall(string path, long length, int before) => _overrides[path] = async (stream, cancel) =>
    {
        await WriteHeadAsync(stream, $"Content-Length: {length}", cancel);
        await stream.WriteAsync(new byte[before], cancel);
        Sent[path] = before;
        await Task.Delay(Timeout.Infinite, cancel);
    };

    /// <summary>A chunked body for <paramref name="path"/> that goes on until the client stops taking it.</summary>
    public void Endless(string path) => _overrides[path] = async (stream, cancel) =>
    {
        await WriteHeadAsync(stream, "Transfer-Encoding: chunked", cancel);
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)' ');
        var framed = Encoding.ASCII.GetBytes(chunk.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n").Concat(chunk).Concat("\r\n"u8.ToArray()).ToArray();
        // 300 MB at most: a client that takes all of it has no limit.
        for (long sent = 0; sent < 300L * 1024 * 1024; sent += chunk.Length)
        {
            await stream.WriteAsync(framed, cancel);
            Sent[path] = sent + chunk.Length;
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), cancel);
    };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private static Task WriteHeadAsync(NetworkStream stream, string header, CancellationToken cancel) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\n{header}\r\n\r\n"), cancel).AsTask();

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var path = await ReadPathAsync(stream, _stop.Token);
                if (_overrides.TryGetValue(path, out var handler))
                {
                    await handler(stream, _stop.Token);
                    return;
                }
                var file = Path.Combine(_folder, path);
                if (!File.Exists(file))
                {
                    await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nConnection: close\r\nContent-Length: 0\r\n\r\n"u8.ToArray(), _stop.Token);
                    return;
                }
                var body = await File.ReadAllBytesAsync(file, _stop.Token);
                await WriteHeadAsync(stream, $"Content-Length: {body.Length}", _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went, or the test is over.
            }
        }
    }

    /// <summary>The path of the request line, without the leading "/"; the rest of the head is read and dropped.</summary>
    private static async Task<string> ReadPathAsync(NetworkStream stream, CancellationToken cancel)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 16 * 1024)
        {
            if (await stream.ReadAsync(one, cancel) == 0)
            {
                throw new IOException("the client closed before its request was whole");
            }
            head.Append((char)one[0]);
        }
        var target = head.ToString().Split(' ')[1];
        return Uri.UnescapeDataString(target.TrimStart('/'));
    }
}
