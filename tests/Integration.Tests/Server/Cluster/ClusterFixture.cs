using Frame.Game.Services.NetPacket;
using Server.Tests.Storage;

namespace Integration.Tests.Server.Cluster;

/// <summary>
/// A cluster on this machine for one test class: a private PostgreSQL and Redis and three nodes,
/// each its own process on free loopback ports; everything stopped by process id afterwards.
/// Bots never fill seats (every table is four test players) and an away seat's bot waits a
/// minute, so nothing moves for a player while they find their way to another node.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime, IDisposable
{
    public const int NodeCount = 3;

    private static readonly Dictionary<string, string> _settings = new(StringComparer.Ordinal)
    {
        ["--Server:Game:BotFillDelay"] = "00:10:00",
        ["--Server:Game:BotActionDelay"] = "00:01:00",
        ["--Server:Game:TurnTimeout"] = "00:01:00",
        ["--Server:Game:ClaimTimeout"] = "00:01:00",
        ["--Server:Game:JoinTimeout"] = "00:01:00",
        ["--Server:Login:Pbkdf2Iterations"] = "1000",
        ["--Server:Login:GuestLoginsPerAddress"] = "1000",
        ["--Server:Cluster:SeatCheckInterval"] = "00:00:01",
        ["--Server:Cluster:ProbeTimeout"] = "00:00:01",
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("mahjong-cluster-").FullName;
    private readonly List<NodeProcess> _nodes = [];
    private PostgreSqlServer? _postgres;
    private RedisServer? _redis;

    public IPayloadCipher Cipher { get; } = new AesEncryptionHelper(ServerFixture.AesKey, ServerFixture.AesIV);

    public IReadOnlyList<NodeProcess> Nodes => _nodes;

    public async Task InitializeAsync()
    {
        _postgres = new PostgreSqlServer();
        _redis = new RedisServer();
        var database = _postgres.CreateDatabase();
        // The first node migrates the schema; the others start beside it.
        for (var n = 1; n <= NodeCount; n++)
        {
            _nodes.Add(new NodeProcess($"node{n}", _folder, _redis.Address, database, _settings));
        }
        await Task.WhenAll(_nodes.Select(node => node.WaitStartedAsync()));
        // Players are told of the nodes at login: the tests begin once every node names all of them.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        for (var n = 0; n < NodeCount; n++)
        {
            await ClusterPlayer.LogInNamingLiveNodesAsync(this, n, deadline.Token);
        }
    }

    public Task DisposeAsync()
    {
        Dispose();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        foreach (var node in _nodes)
        {
            node.Dispose();
        }
        _nodes.Clear();
        _redis?.Dispose();
        _redis = null;
        _postgres?.Dispose();
        _postgres = null;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public Task<ProtocolClient.PacketClient> ConnectAsync(int port, CancellationToken cancellationToken) =>
        ProtocolClient.PacketClient.ConnectAsync("127.0.0.1", port, Cipher, cancellationToken);
}
