using Frame.Game.Services.NetPacket;
using global::Server.Connections;
using global::Server.Game;
using global::Server.Hosting;
using global::Server.Login;
using global::Server.Rooms;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Integration.Tests.Server;

/// <summary>
/// A real server host on free loopback ports, with its own data folder and a resource set to
/// serve, started once for a test class and stopped after it. Bots fill seats and move at once
/// unless a derived fixture says otherwise.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string AesKey = "Hv3!tR8^mZ2#wL6q";
    public const string AesIV = "Kd7%nB4*xF1!sJ5z";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "mahjong-integration", Guid.NewGuid().ToString("N"));
    private ServerHost? _host;

    public IPayloadCipher Cipher { get; } = new AesEncryptionHelper(AesKey, AesIV);

    internal LogCapture Logs { get; } = new();

    public ServerEndpoints Endpoints => Host.Endpoints;

    public ServerHost Host => _host ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>The folder the file endpoint serves.</summary>
    public string FilesRoot => Path.Combine(_root, "files");

    /// <summary>The host's data folder (accounts, voice clips).</summary>
    public string DataDirectory => Path.Combine(_root, "data");

    /// <summary>A file beside the served folder, which no request may reach.</summary>
    public string OutsideFile => Path.Combine(_root, "secret.txt");

    /// <summary>The tables' settings of this fixture's host.</summary>
    protected virtual GameOptions GameOptions() => new()
    {
        BotFillDelay = TimeSpan.Zero,
        BotActionDelay = TimeSpan.Zero,
        TurnTimeout = TimeSpan.FromSeconds(15),
        ClaimTimeout = TimeSpan.FromSeconds(8),
    };

    /// <summary>The connection limits of this fixture's host.</summary>
    protected virtual ConnectionOptions ConnectionOptions() => new();

    /// <summary>The login server's settings of this fixture's host: quick hashes, and room for the many guests of a test class from one address.</summary>
    protected virtual LoginOptions LoginOptions() => new() { Pbkdf2Iterations = 1000, GuestLoginsPerAddress = 10_000, RegistrationsPerAddress = 10_000 };

    /// <summary>The room bounds of this fixture's host.</summary>
    protected virtual RoomOptions RoomOptions() => new();

    public async Task InitializeAsync()
    {
        ResourceSet.Write(FilesRoot);
        await File.WriteAllTextAsync(OutsideFile, "not to be served");
        _host = await ServerHost.StartAsync(
            new ServerOptions
            {
                LoginPort = 0,
                LobbyPort = 0,
                GamePort = 0,
                FilesPort = 0,
                DataDirectory = DataDirectory,
                FilesDirectory = FilesRoot,
                AesKey = AesKey,
                AesIV = AesIV,
                Login = LoginOptions(),
                Game = GameOptions(),
                Connection = ConnectionOptions(),
                Rooms = RoomOptions(),
            },
            logging => logging.AddProvider(Logs));
    }

    public async Task DisposeAsync()
    {
        if (_host is not null)
        {
            await _host.DisposeAsync();
        }
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A client connection to <paramref name="port"/>, from a loopback address of its own (127.0.0.2, ...) when it stands for another machine.</summary>
    public Task<ProtocolClient.PacketClient> ConnectAsync(int port, System.Net.IPAddress? from = null) =>
        ProtocolClient.PacketClient.ConnectAsync("127.0.0.1", port, Cipher, Timeouts.Token(), from);
}
