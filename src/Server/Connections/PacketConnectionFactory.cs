using Microsoft.AspNetCore.Connections;
using Server.Wire;

namespace Server.Connections;

/// <summary>Makes the <see cref="PacketConnection"/> of each accepted transport with the host's shared codec and limits.</summary>
public sealed class PacketConnectionFactory(
    FrameReader reader,
    FrameWriter writer,
    ConnectionOptions options,
    TimeProvider time,
    ILoggerFactory loggers)
{
    private readonly ILogger _logger = loggers.CreateLogger<PacketConnection>();

    /// <summary>A connection over <paramref name="context"/>; <paramref name="endpoint"/> names it in logs ("login", "lobby", "game").</summary>
    public PacketConnection Open(ConnectionContext context, string endpoint) =>
        new(context, endpoint, reader, writer, options, time, _logger);
}
