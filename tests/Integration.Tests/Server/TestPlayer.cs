/*
 * Carries one guest through the client's whole path: GuestAsync logs in, EnterLobbyAsync uses the
 * login's id and token, QuickMatchAsync yields a ticket, JoinAsync spends it on a game connection,
 * and PlayAsync answers prompts. The steps must run in that order, as each needs what the one
 * before left in Login, Lobby or Game. Hand is kept up to date from the join reply and the game
 * messages, and moves are chosen from it.
 */
using Google.Protobuf;
using Mahjong.Protocol;
using ProtocolClient;

namespace Integration.Tests.Server;

/// <summary>A scripted player: logs in, enters the lobby, matches, joins and plays with legal random moves.</summary>
internal sealed class TestPlayer(ServerFixture server, LoginReply login) : IAsyncDisposable
{
    /// <summary>
    /// The fixed seed gives the same random sequence on each run, though the moves also depend on
    /// the prompts received.
    /// </summary>
    private readonly RandomPlayer _moves = new(new Random(17));

    public LoginReply Login { get; } = login;

    public PacketClient? Lobby { get; private set; }

    public PacketClient? Game { get; private set; }

    public HandTracker Hand { get; } = new();

    /// <summary>
    /// The login connection closes when this returns; only the reply is kept, and its token opens
    /// the lobby later.
    /// </summary>
    public static async Task<TestPlayer> GuestAsync(ServerFixture server, string device)
    {
        await using var connection = await server.ConnectAsync(server.Endpoints.LoginPort);
        await connection.SendAsync(new LoginRequest { DeviceId = device, ClientVersion = "1.0.0.0" }, Timeouts.Token());
        var reply = await connection.ReceiveAsync<LoginReply>(Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        return new TestPlayer(server, reply);
    }

    /// <summary>Enters the lobby on a new connection, from <paramref name="from"/> when it stands for another machine.</summary>
    public async Task<EnterLobbyReply> EnterLobbyAsync(System.Net.IPAddress? from = null)
    {
        // Entering again replaces the connection, so the old one is closed first.
        if (Lobby is not null)
        {
            await Lobby.DisposeAsync();
        }
        Lobby = await server.ConnectAsync((int)Login.LobbyPort, from);
        await Lobby.SendAsync(new EnterLobbyRequest { PlayerId = Login.PlayerId, Token = Login.Token }, Timeouts.Token());
        return await Lobby.ReceiveAsync<EnterLobbyReply>(Timeouts.Token());
    }

    /// <summary>
    /// Two messages answer one request: first the acceptance, then the match once a table is found.
    /// Each wait has its own time limit.
    /// </summary>
    public async Task<MatchFound> QuickMatchAsync(string ruleSet = "standard")
    {
        await Lobby!.SendAsync(new QuickMatchRequest { RuleSet = ruleSet }, Timeouts.Token());
        Assert.Equal((int)ResultCode.ResultOk, (await Lobby.ReceiveAsync<QuickMatchReply>(Timeouts.Token())).Result);
        return await Lobby.ReceiveAsync<MatchFound>(Timeouts.Token());
    }

    public async Task<JoinTableReply> JoinAsync(MatchFound match)
    {
        Game = await server.ConnectAsync((int)match.GamePort);
        await Game.SendAsync(new JoinTableRequest { Ticket = match.Ticket }, Timeouts.Token());
        var reply = await Game.ReceiveAsync<JoinTableReply>(Timeouts.Token());
        Hand.Observe(reply);
        return reply;
    }

    /// <summary>Answers every prompt until the round's result arrives, or <paramref name="stop"/> says so first (then null).</summary>
    public async Task<RoundResult?> PlayAsync(Func<IMessage, bool>? stop = null)
    {
        // One token covers the whole loop, so the entire round must end within Timeouts.Patience,
        // not just each message.
        var token = Timeouts.Token();
        while (true)
        {
            var message = await Game!.ReceiveAsync(token)
                ?? throw new IOException("The game connection ended: " + Game.EndReason);
            // The tracker sees the message before a prompt is answered, so the move is chosen from
            // the current hand.
            Hand.Observe(message);
            switch (message)
            {
                case RoundResult result:
                    return result;
                case ActionRejected rejected:
                    throw new InvalidOperationException("The server refused a move: " + rejected.Message);
                case ActionPrompt prompt:
                    await Game.SendAsync(_moves.Choose(prompt, Hand.Hand), token);
                    break;
            }
            // Asked only after a prompt has been answered, so stopping on a prompt does not leave
            // it open. The RoundResult never gets here.
            if (stop?.Invoke(message) == true)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// Clearing the property keeps a later EnterLobbyAsync or DisposeAsync from closing the same
    /// connection twice.
    /// </summary>
    public async Task DropLobbyConnectionAsync()
    {
        await Lobby!.DisposeAsync();
        Lobby = null;
    }

    public async Task DropGameConnectionAsync()
    {
        await Game!.DisposeAsync();
        Game = null;
    }

    public async ValueTask DisposeAsync()
    {
        if (Game is not null)
        {
            await Game.DisposeAsync();
        }
        if (Lobby is not null)
        {
            await Lobby.DisposeAsync();
        }
    }
}
