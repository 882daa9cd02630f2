using System.Net;
using System.Net.Sockets;

namespace Server.Tests;

internal static class LoopbackPorts
{
    /// <summary>A port of 127.0.0.1 that was free a moment ago, for a program that takes a port number rather than 0.</summary>
    public static int Free()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
