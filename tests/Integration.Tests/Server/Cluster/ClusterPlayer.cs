using Google.Protobuf;
using Mahjong.Protocol;
using ProtocolClient;

namespace Integration.Tests.Server.Cluster;

/// <summary>
/// A scripted player of the cluster: logs in at its home node, matches, plays with legal random
/// moves after a short pause, and when its game connection is lost (its node died, or the table
/// could not be reached) enters the lobby of its own node or else of the next one its login named,
/// with its session token, and rejoins.
/// Every snapshot it is given after the first is set against what it had seen.
/// </summary>
internal sealed class ClusterPlayer(ClusterFixture cluster, int home, LoginReply login) : IAsyncDisposable
{
    private static readonly TimeSpan _think = TimeSpan.FromMilliseconds(30);
    private static readonly TimeSpan _poll = TimeSpan.FromMilliseconds(100);

    private readonly RandomPlayer _moves = new(new Random((int)login.PlayerId));
    private readonly SeenTable _seen = new();
    private readonly List<string> _differences = [];
    private PacketClient? _lobby;
    private PacketClient? _game;
    private ActionPrompt? _pending;
    private long _lastMessage = Environment.TickCount64;
    private uint _lobbyPort = login.LobbyPort;

    public LoginReply Login => login;

    public int Home => home;

    public MatchFound? Match { get; private set; }

    public RoundResult? Result { get; private set; }

    /// <summary>Snapshots compared with what the player had seen (a rejoin, or its table taken up elsewhere).</summary>
    public int Comparisons { get; private set; }

    public IReadOnlyList<string> Differences => _differences;

    public int Actions { get; private set; }

    public int Rejected { get; private set; }

    /// <summary>While set, prompts are kept unanswered.</summary>
    public volatile bool Frozen;

    public TimeSpan Quiet => TimeSpan.FromMilliseconds(Environment.TickCount64 - Interlocked.Read(ref _lastMessage));

    public static async Task<ClusterPlayer> GuestAsync(ClusterFixture cluster, int home, string device, CancellationToken cancellationToken) =>
        new(cluster, home, await LogInAsync(cluster, home, device, cancellationToken));

    public static async Task<LoginReply> LogInAsync(ClusterFixture cluster, int node, string device, CancellationToken cancellationToken)
    {
        await using var connection = await cluster.ConnectAsync(cluster.Nodes[node].LoginPort, cancellationToken);
        await connection.SendAsync(new LoginRequest { DeviceId = device, ClientVersion = "1.0.0.0" }, cancellationToken);
        var reply = await connection.ReceiveAsync<LoginReply>(cancellationToken);
        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        return reply;
    }

    /// <summary>
    /// A login at <paramref name="node"/> once it names the nodes that are alive (a node that has just
    /// started or died is in every node's list a moment later), by name.
    /// </summary>
    public static async Task<LoginReply> LogInNamingLiveNodesAsync(ClusterFixture cluster, int node, CancellationToken cancellationToken)
    {
        var alive = cluster.Nodes.Where(n => n.IsAlive).Select(n => n.Name).Order(StringComparer.Ordinal).ToList();
        while (true)
        {
            var login = await LogInAsync(cluster, node, "roster", cancellationToken);
            if (login.Nodes.Select(n => n.Name).SequenceEqual(alive))
            {
                return login;
            }
            await Task.Delay(TimeSpan.FromMilliseconds(200), cancellationToken);
        }
    }

    /// <summary>Enters the lobby the login named and asks for a table.</summary>
    public async Task AskForTableAsync(CancellationToken cancellationToken)
    {
        _lobby = await EnterLobbyAsync(cluster, (int)login.LobbyPort, login, cancellationToken);
        await _lobby.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, cancellationToken);
        Assert.Equal((int)ResultCode.ResultOk, (await _lobby.ReceiveAsync<QuickMatchReply>(cancellationToken)).Result);
    }

    public static async Task<PacketClient> EnterLobbyAsync(ClusterFixture cluster, int port, LoginReply login, CancellationToken cancellationToken)
    {
        var lobby = await cluster.ConnectAsync(port, cancellationToken);
        await lobby.SendAsync(new EnterLobbyRequest { PlayerId = login.PlayerId, Token = login.Token }, cancellationToken);
        Assert.Equal((int)ResultCode.ResultOk, (await lobby.ReceiveAsync<EnterLobbyReply>(cancellationToken)).Result);
        return lobby;
    }

    /// <summary>Waits for the table, joins it and plays until the round's result.</summary>
    public async Task PlayAsync(CancellationToken cancellationToken)
    {
        Match = await _lobby!.ReceiveAsync<MatchFound>(cancellationToken);
        await JoinAsync(Match, cancellationToken);
        while (Result is null)
        {
            cancellationToken.ThrowIfCancellationRequested();
            IMessage? message;
            try
            {
                using var poll = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
                poll.CancelAfter(_poll);
                message = await _game!.ReceiveAsync(poll.Token);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                await AnswerAsync(cancellationToken);
                continue;
            }
            if (message is null)
            {
                await RejoinElsewhereAsync(cancellationToken);
                continue;
            }
            Interlocked.Exchange(ref _lastMessage, Environment.TickCount64);
            Take(message);
            await AnswerAsync(cancellationToken);
        }
    }

    private void Take(IMessage message)
    {
        switch (message)
        {
            case JoinTableReply reply:
                Assert.True(reply.Result == (int)ResultCode.ResultOk, "join refused: " + reply.Message);
                if (_seen.Seat >= 0)
                {
                    Comparisons++;
                    _differences.AddRange(_seen.Differences(reply.Snapshot).Select(d => $"player {login.PlayerId}: {d}"));
                }
                _pending = reply.Snapshot.Prompt;
                break;
            case ActionPrompt prompt:
                _pending = prompt;
                break;
            case ActionRejected:
                // An answer to a prompt that the move to another node overtook.
                Rejected++;
                break;
            case RoundResult result:
                Result = result;
                break;
        }
        _seen.Observe(message);
    }

    private async Task AnswerAsync(CancellationToken cancellationToken)
    {
        if (Frozen || _pending is not { } prompt || _game is null)
        {
            return;
        }
        _pending = null;
        await Task.Delay(_think, cancellationToken);
        await _game.SendAsync(_moves.Choose(prompt, _seen.Hand), cancellationToken);
        Actions++;
    }

    private async Task JoinAsync(MatchFound match, CancellationToken cancellationToken)
    {
        if (_game is not null)
        {
            await _game.DisposeAsync();
        }
        _game = await cluster.ConnectAsync((int)match.GamePort, cancellationToken);
        await _game.SendAsync(new JoinTableRequest { Ticket = match.Ticket }, cancellationToken);
    }

    /// <summary>
    /// As the client does: through its own lobby first, then the lobby of each other node the login
    /// named, in turn from the one listed after its own, until one hands out a ticket back to the seat.
    /// </summary>
    private async Task RejoinElsewhereAsync(CancellationToken cancellationToken)
    {
        _pending = null;
        var nodes = login.Nodes;
        var own = nodes.Select((node, index) => (node, index)).Single(n => n.node.LobbyPort == _lobbyPort).index;
        for (var attempt = 0; ; attempt++)
        {
            var node = nodes[(own + attempt) % nodes.Count];
            try
            {
                await using var lobby = await EnterLobbyAsync(cluster, (int)node.LobbyPort, login, cancellationToken);
                await lobby.SendAsync(new RejoinRequest(), cancellationToken);
                var rejoin = await lobby.ReceiveAsync<RejoinReply>(cancellationToken);
                if (rejoin.Result == (int)ResultCode.ResultOk)
                {
                    _lobbyPort = node.LobbyPort;
                    await JoinAsync(rejoin.Match, cancellationToken);
                    return;
                }
            }
            catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
            {
                // That node is down, or not ready for this yet (the cluster is still noticing the dead one).
            }
            await Task.Delay(TimeSpan.FromMilliseconds(500), cancellationToken);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_game is not null)
        {
            await _game.DisposeAsync();
        }
        if (_lobby is not null)
        {
            await _lobby.DisposeAsync();
        }
    }
}
