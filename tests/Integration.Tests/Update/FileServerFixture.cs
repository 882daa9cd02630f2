using global::Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Update;

/// <summary>The real file server on a free loopback port (inside the embedded server host), serving a folder the tests fill.</summary>
public sealed class FileServerFixture : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("update-fileserver-").FullName;
    private EmbeddedServer? _server;

    internal ServedFiles Files => new(Path.Combine(_root, "files"));

    /// <summary>The base address of the served folder, ending in "/".</summary>
    public string BaseUrl => (_server ?? throw new InvalidOperationException("not started")).FilesBaseUri.ToString();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Files.Root);
        var settings = new EmbeddedServerSettings(Path.Combine(_root, "server"), Files.Root, Server.ServerFixture.AesKey, Server.ServerFixture.AesIV);
        _server = await EmbeddedServer.StartAsync(settings, logging => logging.SetMinimumLevel(LogLevel.None));
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }
}
