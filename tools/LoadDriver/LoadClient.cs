/*
 * Plays one simulated player from login to the last round and reports what happened to objects
 * shared by the run. RunAsync drives the stages in order: the login reply gives MatchAsync its
 * lobby address and token, and the match found there gives PlayAsync its game address and ticket.
 * PlayAsync then reacts to server messages until enough rounds are done, going through RejoinAsync
 * when the connection drops. Expected failures are thrown up to RunAsync, which turns them into
 * counted errors. The message count stays private to the client until it ends.
 */
using System.Diagnostics;
using Frame.Game.Services.NetPacket;
using Mahjong.Protocol;
using ProtocolClient;

namespace LoadDriver;

/// <summary>One simulated player: guest login, lobby entry, quick match, then whole rounds of legal random moves.</summary>
internal sealed class LoadClient(int index, string runId, LoadSettings settings, IPayloadCipher cipher, RunCounters counters, ActionLatencies actions)
{
    /// <summary>Messages this client sent and received, added to the run's count when it ends.</summary>
    private long _messages;

    /// <summary>
    /// Expected failures end as a counted error, not a faulted task, so one failing client does not
    /// break the caller's wait for the rest. Other exception types still propagate.
    /// </summary>
    public async Task RunAsync(SemaphoreSlim connectGate, LatencyRecorder logins, CancellationToken cancellationToken)
    {
        try
        {
            LoginReply login;
            // Waited for outside the inner try: a wait that is cancelled has taken no slot, so it
            // must not reach the Release below.
            await connectGate.WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                // The clock starts once the gate is passed, so the sample covers connecting and
                // the login exchange but not the queue for a slot.
                var started = Stopwatch.GetTimestamp();
                login = await LoginAsync(LoginPort(0), cancellationToken).ConfigureAwait(false);
                logins.Add(Stopwatch.GetElapsedTime(started));
                counters.Login();
            }
            finally
            {
                // Given back before the quick match, which waits for other players: with fewer
                // slots than a table has seats, holding them would keep the missing players from
                // logging in.
                connectGate.Release();
            }
            var match = await MatchAsync(login, cancellationToken).ConfigureAwait(false);
            // Seat returns a different number to each caller, so just one client can see the full
            // count and mark the moment. If a client fails before this point, the count is not
            // reached and nothing is marked.
            if (counters.Seat() == settings.Clients)
            {
                actions.MarkAllSeated();
            }
            await PlayAsync(match, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            counters.Error($"client {index}: out of time");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            counters.Error($"client {index}: {e.Message}");
        }
        finally
        {
            // Runs on success, error and timeout alike, so a failed client's messages still count.
            counters.AddMessages(_messages);
        }
    }

    /// <summary>The login port this client uses after <paramref name="moves"/> moves to another node.</summary>
    private int LoginPort(int moves) => settings.LoginPorts[(index + moves) % settings.LoginPorts.Count];

    /// <summary>
    /// Uses a connection of its own that closes on return; only the reply is carried on. A refusal
    /// becomes an InvalidOperationException, which RunAsync counts as an error and RejoinAsync
    /// takes as a reason to try another node.
    /// </summary>
    private async Task<LoginReply> LoginAsync(int port, CancellationToken cancellationToken)
    {
        await using var connection = await PacketClient.ConnectAsync(settings.Host, port, cipher, cancellationToken).ConfigureAwait(false);
        // The run id keeps device ids of different runs apart, while the index keeps the id the
        // same for each login of this client, so a rejoin logs in as the same device.
        await connection.SendAsync(new LoginRequest { DeviceId = $"load-{runId}-{index}", ClientVersion = "load" }, cancellationToken).ConfigureAwait(false);
        var reply = await connection.ReceiveAsync<LoginReply>(cancellationToken).ConfigureAwait(false);
        Count(2);
        return reply.Result == 0 ? reply : throw new InvalidOperationException("login refused: " + reply.Message);
    }

    /// <summary>
    /// The lobby connection has to stay open until MatchFound, which arrives on it some time after
    /// the reply that only confirms the queueing.
    /// </summary>
    private async Task<MatchFound> MatchAsync(LoginReply login, CancellationToken cancellationToken)
    {
        await using var lobby = await PacketClient.ConnectAsync(login.LobbyHost, (int)login.LobbyPort, cipher, cancellationToken).ConfigureAwait(false);
        await lobby.SendAsync(new EnterLobbyRequest { PlayerId = login.PlayerId, Token = login.Token }, cancellationToken).ConfigureAwait(false);
        var entered = await lobby.ReceiveAsync<EnterLobbyReply>(cancellationToken).ConfigureAwait(false);
        if (entered.Result != 0)
        {
            throw new InvalidOperationException("lobby refused: " + entered.Message);
        }
        await lobby.SendAsync(new QuickMatchRequest { RuleSet = "standard" }, cancellationToken).ConfigureAwait(false);
        var queued = await lobby.ReceiveAsync<QuickMatchReply>(cancellationToken).ConfigureAwait(false);
        if (queued.Result != 0)
        {
            throw new InvalidOperationException("quick match refused: " + queued.Message);
        }
        var match = await lobby.ReceiveAsync<MatchFound>(cancellationToken).ConfigureAwait(false);
        Count(6);
        return match;
    }

    /// <summary>
    /// Does not wait for the reply: PlayAsync's loop reads it, so that the hand tracker sees the
    /// snapshot it carries. The caller owns the returned connection and disposes it.
    /// </summary>
    private async Task<PacketClient> JoinAsync(MatchFound match, CancellationToken cancellationToken)
    {
        var game = await PacketClient.ConnectAsync(match.GameHost, (int)match.GamePort, cipher, cancellationToken).ConfigureAwait(false);
        await game.SendAsync(new JoinTableRequest { Ticket = match.Ticket }, cancellationToken).ConfigureAwait(false);
        Count(1);
        return game;
    }

    /// <summary>
    /// Back to the seat through another node after the game connection was lost (its node died): a
    /// login there, that node's lobby, a rejoin ticket. With one node, or none taking the player, it fails.
    /// </summary>
    private async Task<PacketClient> RejoinAsync(int moves, string reason, CancellationToken cancellationToken)
    {
        // Makes up to 20 tries, each at the next port. With one port the loop is skipped and the
        // loss is reported at once. Cancellation is not caught inside, so the deadline ends the
        // tries early.
        for (var attempt = 0; attempt < 20 && settings.LoginPorts.Count > 1; attempt++)
        {
            try
            {
                // With 3 ports, client 5 first logs in at port index 5 % 3 = 2. After its first
                // loss moves is 1, so the tries go to 6 % 3 = 0, then 7 % 3 = 1, then 2 again.
                var login = await LoginAsync(LoginPort(moves + attempt), cancellationToken).ConfigureAwait(false);
                await using var lobby = await PacketClient.ConnectAsync(login.LobbyHost, (int)login.LobbyPort, cipher, cancellationToken).ConfigureAwait(false);
                await lobby.SendAsync(new EnterLobbyRequest { PlayerId = login.PlayerId, Token = login.Token }, cancellationToken).ConfigureAwait(false);
                await lobby.ReceiveAsync<EnterLobbyReply>(cancellationToken).ConfigureAwait(false);
                await lobby.SendAsync(new RejoinRequest(), cancellationToken).ConfigureAwait(false);
                var rejoin = await lobby.ReceiveAsync<RejoinReply>(cancellationToken).ConfigureAwait(false);
                if (rejoin.Result == 0)
                {
                    counters.Rejoin();
                    return await JoinAsync(rejoin.Match, cancellationToken).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Net.Sockets.SocketException)
            {
                // That node is the dead one, or has not yet noticed it.
            }
            // Reached after a refused rejoin as well as after an exception, giving the nodes time
            // before the next port is tried.
            await Task.Delay(TimeSpan.FromMilliseconds(500), cancellationToken).ConfigureAwait(false);
        }
        throw new IOException("game connection closed: " + reason);
    }

    private async Task PlayAsync(MatchFound match, CancellationToken cancellationToken)
    {
        var moved = 0;
        var hand = new HandTracker();
        // Seeded with the client's index, so a client draws from the same sequence in each run.
        // Move choices and think times share this generator.
        var random = new Random(index);
        var moves = new RandomPlayer(random);
        var rounds = 0;
        (ActionKind Kind, long Sent)? pending = null;
        // The deadline callback below captures this variable, not the connection in it, so after a
        // rejoin it closes the new connection.
        var game = await JoinAsync(match, cancellationToken).ConfigureAwait(false);
        // The deadline closes the game connection: one registration for the play, where a token
        // given to every receive would wrap each wait for a message in a cancellable one.
        using var atDeadline = cancellationToken.Register(() => game.Abort());
        try
        {
            while (true)
            {
                var message = await game.ReceiveAsync(CancellationToken.None).ConfigureAwait(false);
                if (message is null)
                {
                    // A null message means either that the deadline closed the socket or that the
                    // connection was lost; only the second leads to a rejoin.
                    cancellationToken.ThrowIfCancellationRequested();
                    var lost = game;
                    // The old connection is disposed only after the new one is in place. If the
                    // rejoin throws, game still holds the old one and the finally block disposes
                    // it.
                    game = await RejoinAsync(++moved, lost.EndReason ?? "closed", cancellationToken).ConfigureAwait(false);
                    await lost.DisposeAsync().ConfigureAwait(false);
                    // The answer being timed belonged to the lost connection; keeping it would
                    // count the rejoin as part of a round trip.
                    pending = null;
                    continue;
                }
                Count(1);
                // Must come before the message is replaced by its open prompt, since the tracker
                // needs the snapshot, and before Choose, which picks from the tracked hand.
                hand.Observe(message);
                if (message is JoinTableReply { Result: 0, Snapshot.Prompt: { } open })
                {
                    // Back at the seat (after a move) with a decision open.
                    message = open;
                }
                switch (message)
                {
                    case JoinTableReply { Result: not 0 } refused:
                        throw new InvalidOperationException("join refused: " + refused.Message);
                    case ActionRejected rejected:
                        counters.Error($"client {index}: move rejected: {rejected.Message}");
                        break;
                    case ActionPrompt prompt:
                        var action = moves.Choose(prompt, hand.Hand);
                        if (settings.MaxThinkTime > TimeSpan.Zero)
                        {
                            // A player looks at the prompt for a moment; the round trip is timed from the answer.
                            await Task.Delay(random.Next((int)settings.MaxThinkTime.TotalMilliseconds), cancellationToken).ConfigureAwait(false);
                        }
                        // Stamped before sending, so the time to write is included. A pass is not
                        // timed, as no case below waits for its echo. Otherwise the entry stays
                        // until its echo, the next answer, a round result or a lost connection.
                        pending = action.Kind == ActionKind.ActionPass ? null : (action.Kind, Stopwatch.GetTimestamp());
                        await game.SendAsync(action, cancellationToken).ConfigureAwait(false);
                        Count(1);
                        break;
                    // The server's announcement of this seat's own discard ends the round trip;
                    // other seats' discards match nothing here.
                    case TileDiscarded discarded when discarded.Seat == hand.Seat && pending is { Kind: ActionKind.ActionDiscard } sent:
                        actions.AddMove(sent.Sent);
                        pending = null;
                        break;
                    // Any timed answer other than a discard or a win is a meld claim, which ends
                    // when this seat's meld is announced.
                    case MeldDeclared declared when declared.Seat == hand.Seat && pending is { Kind: not ActionKind.ActionDiscard and not ActionKind.ActionWin } sent:
                        actions.AddMove(sent.Sent);
                        pending = null;
                        break;
                    // A win has no announcement of its own here and is timed up to the result. Any
                    // other answer still pending is dropped without a sample.
                    case RoundResult:
                        if (pending is { Kind: ActionKind.ActionWin } won)
                        {
                            actions.AddWin(won.Sent);
                        }
                        pending = null;
                        counters.Round();
                        if (++rounds == settings.Rounds)
                        {
                            await game.SendAsync(new LeaveTableRequest(), cancellationToken).ConfigureAwait(false);
                            // Messages that arrive before the reply are skipped, neither tracked
                            // nor counted. A connection lost here is an error and not a rejoin.
                            await game.ReceiveAsync<LeaveTableReply>(cancellationToken).ConfigureAwait(false);
                            Count(2);
                            return;
                        }
                        await game.SendAsync(new NextRoundRequest(), cancellationToken).ConfigureAwait(false);
                        Count(1);
                        break;
                }
            }
        }
        finally
        {
            await game.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A plain addition is enough because a client's steps run one after another; only the total
    /// goes to the shared counter.
    /// </summary>
    private void Count(int messages) => _messages += messages;
}
