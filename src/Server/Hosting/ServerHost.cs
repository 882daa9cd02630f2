using System.Net;
using Frame.Game.Services.NetPacket;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Server.Cluster;
using Server.Cluster.Sessions;
using Server.Connections;
using Server.Files;
using Server.Game;
using Server.Lobby;
using Server.Login;
using Server.Rooms;
using Server.Security;
using Server.Storage;
using Server.Voice;
using Server.Wire;

namespace Server.Hosting;

/// <summary>
/// One running server: the login, lobby and game endpoints (Kestrel connection handlers over TCP)
/// and the HTTP file endpoint, sharing one account store and one set of tables. Several hosts can
/// run in one process; they share nothing.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private readonly ServerPayloadCipher _cipher;

    private ServerHost(WebApplication app, ServerEndpoints endpoints, ServerPayloadCipher cipher)
    {
        _app = app;
        _cipher = cipher;
        Endpoints = endpoints;
    }

    /// <summary>Where the endpoints listen, with the ports actually bound.</summary>
    public ServerEndpoints Endpoints { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Builds and starts a host. It logs where <paramref name="configureLogging"/> says (the console
    /// when null); with <paramref name="ownsProcess"/> (the standalone server) it stops on the
    /// process's signals; <paramref name="time"/> is the clock of its tables and limits.
    /// </summary>
    /// <exception cref="ArgumentException">A setting is wrong; the message names each one.</exception>
    /// <exception cref="IOException">An endpoint cannot listen (its port is in use); the message names it.</exception>
    public static async Task<ServerHost> StartAsync(
        ServerOptions options,
        Action<ILoggingBuilder>? configureLogging = null,
        bool ownsProcess = false,
        TimeProvider? time = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = ServerOptionsValidator.Validate(options);
        if (problems.Count > 0)
        {
            throw new ArgumentException("Server settings: " + string.Join(" ", problems), nameof(options));
        }
        var filesRoot = Path.GetFullPath(options.ResolvedFilesDirectory);
        Directory.CreateDirectory(filesRoot);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        if (configureLogging is null)
        {
            builder.Logging.AddSimpleConsole();
        }
        else
        {
            configureLogging(builder.Logging);
        }
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        if (!ownsProcess)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }
        var endpoints = new ServerEndpoints(options.ResolvedPublicHost, options.LoginPort, options.LobbyPort, options.GamePort, options.FilesPort);
        var cipher = new ServerPayloadCipher(options.AesKey, options.AesIV);
        AddServices(builder.Services, options, endpoints, time ?? TimeProvider.System, cipher);
        var cluster = options.Cluster.IsEnabled;
        if (cluster)
        {
            builder.AddClusterNode(options);
        }

        var listeners = new ListenOptions[4];
        var address = IPAddress.Parse(options.ListenAddress);
        builder.Services.AddSingleton<IMemoryPoolFactory<byte>>(new ArrayBlockMemoryPoolFactory(time ?? TimeProvider.System));
        // Past this many unread bytes the transport stops reading the socket: a sender that is slowed
        // down waits in its own TCP window, not in the server's memory.
        builder.Services.Configure<SocketTransportOptions>(sockets => sockets.MaxReadBufferSize = options.Connection.ReceiveBufferLimit);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBufferSize = options.Connection.ReceiveBufferLimit;
            kestrel.Listen(address, options.LoginPort, l => Gated(listeners[0] = l, "login").UseConnectionHandler<LoginConnectionHandler>());
            kestrel.Listen(address, options.LobbyPort, l => _ = cluster
                ? Gated(listeners[1] = l, "lobby").UseConnectionHandler<ClusterLobbyConnectionHandler>()
                : Gated(listeners[1] = l, "lobby").UseConnectionHandler<LobbyConnectionHandler>());
            kestrel.Listen(address, options.GamePort, l => _ = cluster
                ? Gated(listeners[2] = l, "game").UseConnectionHandler<ClusterGameConnectionHandler>()
                : Gated(listeners[2] = l, "game").UseConnectionHandler<GameConnectionHandler>());
            kestrel.Listen(address, options.FilesPort, l => Gated(listeners[3] = l, "files").Protocols = HttpProtocols.Http1);
        });

        var app = builder.Build();
        app.MapResourceFiles(filesRoot);
        app.MapVoiceClips(Path.Combine(Path.GetFullPath(options.DataDirectory), "voice"));
        try
        {
            // Opened before any endpoint listens, so an unreachable or too new database stops the start.
            app.Services.GetRequiredService<IAccountStore>();
            StartUpWarmUp.Run();
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            cipher.Dispose();
            throw new IOException(PortInUse(options, e), e);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            cipher.Dispose();
            throw;
        }
        endpoints.SetBound(listeners[0].IPEndPoint!.Port, listeners[1].IPEndPoint!.Port, listeners[2].IPEndPoint!.Port, listeners[3].IPEndPoint!.Port);
        return new ServerHost(app, endpoints, cipher);
    }

    /// <summary>Puts the host's <see cref="ConnectionGate"/> in front of everything else on the listener.</summary>
    private static ListenOptions Gated(ListenOptions listener, string endpoint)
    {
        listener.Use(next =>
        {
            var gate = listener.ApplicationServices.GetRequiredService<ConnectionGate>();
            return context => gate.RunAsync(context, endpoint, next);
        });
        return listener;
    }

    /// <summary>"The login endpoint cannot listen on 127.0.0.1:7101: the port is in use." (Kestrel's own text names raw TCP ports as http://.)</summary>
    private static string PortInUse(ServerOptions options, IOException e)
    {
        var ports = new[] { ("login", options.LoginPort), ("lobby", options.LobbyPort), ("game", options.GamePort), ("files", options.FilesPort) };
        var endpoint = ports.FirstOrDefault(p => p.Item2 != 0 && e.Message.Contains(FormattableString.Invariant($":{p.Item2}:"), StringComparison.Ordinal));
        return endpoint.Item1 is null
            ? $"An endpoint cannot listen on {options.ListenAddress}: a port is in use."
            : FormattableString.Invariant($"The {endpoint.Item1} endpoint cannot listen on {options.ListenAddress}:{endpoint.Item2}: the port is in use.");
    }

    /// <summary>Completes when the host has been told to stop (the process's signals, for the standalone server).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    /// <summary>Stops accepting, ends every connection and table, and releases the account database.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _cipher.Dispose();
    }

    private static void AddServices(IServiceCollection services, ServerOptions options, ServerEndpoints endpoints, TimeProvider time, ServerPayloadCipher cipher)
    {
        services.AddSingleton(time);
        services.AddSingleton(options.Connection);
        services.AddSingleton(options.Login);
        services.AddSingleton(options.Game);
        services.AddSingleton(options.Voice);
        services.AddSingleton(options.Rooms);
        services.AddSingleton(endpoints);

        var builder = new PacketBuilder(cipher);
        services.AddSingleton(new FrameReader(builder, options.Connection.MaxFrameSize));
        services.AddSingleton(new FrameWriter(builder));
        services.AddSingleton<PacketConnectionFactory>();
        services.AddSingleton<ConnectionGate>();

        services.AddSingleton(provider => AccountStores.Open(options.Storage, options.DataDirectory, provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton(_ => new PasswordHasher(options.Login.Pbkdf2Iterations, options.Login.RegistrationHashSlots, options.Login.RegistrationHashQueue));
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton(provider => new TokenBook<long>(
            provider.GetRequiredService<TimeProvider>(), options.Login.SessionTokenLifetime, options.Login.MaxSessionTokens));
        services.AddSingleton<ISessionTokens, LocalSessionTokens>();
        services.AddSingleton(provider => new TokenBook<SeatTicket>(
            provider.GetRequiredService<TimeProvider>(), options.Game.TicketLifetime, options.Game.MaxTickets));
        services.AddSingleton<INodeDirectory, SingleNodeDirectory>();
        services.AddSingleton<LoginService>();
        services.AddSingleton<TableDirectory>();
        services.AddSingleton<Matchmaker>();
        services.AddSingleton<LobbyService>();
        services.AddSingleton<RoomBook>();
    }
}
