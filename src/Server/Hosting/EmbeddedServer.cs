using System.Globalization;

namespace Server.Hosting;

/// <summary>
/// The servers inside the desktop client, so a fresh install plays at once: login, lobby and game
/// on loopback and the file endpoint serving the client's packaged resource set. The client starts
/// it before connecting and disposes it when it quits; it never touches the client's engine and
/// leaves the process's signals alone.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly ServerHost _host;

    private EmbeddedServer(ServerHost host)
    {
        _host = host;
    }

    public ServerEndpoints Endpoints => _host.Endpoints;

    /// <summary>The base address of the resource sets, ending in "/".</summary>
    public Uri FilesBaseUri => new(string.Create(CultureInfo.InvariantCulture, $"http://{Endpoints.PublicHost}:{Endpoints.FilesPort}/"));

    /// <summary>Starts the servers; logs go where <paramref name="configureLogging"/> says, by default warnings and errors to the console.</summary>
    public static async Task<EmbeddedServer> StartAsync(
        EmbeddedServerSettings settings,
        Action<ILoggingBuilder>? configureLogging = null,
        CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var host = await ServerHost.StartAsync(
            settings.ToOptions(),
            configureLogging ?? (logging => logging.SetMinimumLevel(LogLevel.Warning).AddSimpleConsole()),
            ownsProcess: false,
            cancellationToken: cancellationToken).ConfigureAwait(false);
        return new EmbeddedServer(host);
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}
