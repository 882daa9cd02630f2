/*
 * Measures loopback TCP round trips for a given time and returns them with the number of failed
 * connections. RunAsync starts an echo server and the clients in this process, all under one
 * cancellation token that fires when the duration is over. Each client sends a message and waits
 * for the whole of it before sending the next. Shutdown goes from the clients to the listener and
 * then to the server's echo tasks.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace LoadDriver;

/// <summary>
/// The floor of the action round trip on this machine: a plain TCP echo on loopback, in this process,
/// with as many connections as the driven run, each sending a message of a packet's size and waiting
/// for it to come back, again and again without a pause.
/// </summary>
internal static class EchoBaseline
{
    private const int MessageBytes = 96;

    public static async Task<(LatencyRecorder RoundTrips, int Errors)> RunAsync(int connections, TimeSpan duration)
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // The backlog matches the number of clients, as they connect at nearly the same time.
        listener.Start(connections);
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The clock starts here, so connecting counts towards the duration.
        using var stop = new CancellationTokenSource(duration);
        var server = ServeAsync(listener, stop.Token);
        var roundTrips = new LatencyRecorder();
        var errors = 0;
        var clients = Enumerable.Range(0, connections).Select(async _ =>
        {
            try
            {
                await PingAsync(port, roundTrips, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException)
            {
                // Clients may fail on different threads at once. A failed client counts once and
                // stops, but its earlier round trips stay recorded.
                Interlocked.Increment(ref errors);
            }
        }).ToList();
        await Task.WhenAll(clients).ConfigureAwait(false);
        listener.Stop();
        await server.ConfigureAwait(false);
        return (roundTrips, errors);
    }

    private static async Task ServeAsync(TcpListener listener, CancellationToken stop)
    {
        // Kept so that the echo tasks can be awaited before the server ends.
        var echoes = new List<Task>();
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var socket = await listener.AcceptSocketAsync(stop).ConfigureAwait(false);
                echoes.Add(EchoAsync(socket, stop));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The run is over.
        }
        await Task.WhenAll(echoes).ConfigureAwait(false);
    }

    private static async Task EchoAsync(Socket socket, CancellationToken stop)
    {
        using (socket)
        {
            var buffer = new byte[MessageBytes * 4];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var read = await socket.ReceiveAsync(buffer, stop).ConfigureAwait(false);
                    // Zero bytes means that the client has closed its side.
                    if (read == 0)
                    {
                        return;
                    }
                    // Sends back just the bytes that arrived, which may be part of a message.
                    await socket.SendAsync(buffer.AsMemory(0, read), stop).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException)
            {
                // The run is over or the client went.
            }
        }
    }

    private static async Task PingAsync(int port, LatencyRecorder roundTrips, CancellationToken stop)
    {
        // NoDelay turns off Nagle's algorithm, which could hold back small messages and inflate
        // the times.
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port, stop).ConfigureAwait(false);
        var message = new byte[MessageBytes];
        var answer = new byte[MessageBytes];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var started = Stopwatch.GetTimestamp();
                await socket.SendAsync(message, stop).ConfigureAwait(false);
                // TCP may deliver the answer in pieces, such as 60 bytes and then 36, so reading
                // goes on until 96 are in.
                for (var got = 0; got < MessageBytes;)
                {
                    var read = await socket.ReceiveAsync(answer.AsMemory(got), stop).ConfigureAwait(false);
                    got += read > 0 ? read : throw new IOException("the echo closed the connection");
                }
                // Reached with a complete answer, so a round trip cut short by the stop is not
                // recorded.
                roundTrips.Add(Stopwatch.GetElapsedTime(started));
            }
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
    }
}
