/*
 * Plays mahjong rounds over a cluster of server processes, kills a node that hosts a table, and
 * checks that players, results and stored records come through unharmed. Scripted players run as
 * background tasks, while the test steers them through Frozen and watches their counters by
 * polling. The fixture and its nodes are shared by the tests of the class, so a node killed by one
 * stays dead for the other, which therefore looks only at live nodes.
 */
using System.Globalization;
using Mahjong.Protocol;

namespace Integration.Tests.Server.Cluster;

public sealed class ClusterFailoverTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const int Tables = 3;

    [Fact]
    public async Task Rounds_played_over_three_nodes_finish_intact_when_a_node_hosting_a_table_is_killed_mid_round()
    {
        // Bounds the whole test: the waits below have no limit of their own and end by this token
        // when a condition is never met.
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        var token = deadline.Token;
        var players = new List<ClusterPlayer>();
        for (var i = 0; i < Tables * 4; i++)
        {
            // Twelve players are spread by remainder, four to a node: players 0, 3, 6 and 9 have
            // node 0 as home.
            players.Add(await ClusterPlayer.GuestAsync(cluster, i % ClusterFixture.NodeCount, $"cluster-{i}", token));
        }
        foreach (var player in players)
        {
            await player.AskForTableAsync(token);
        }
        // ToList starts the players now; a lazy Select would not start them until the tasks are
        // awaited at the end.
        var playing = players.Select(p => p.PlayAsync(token)).ToList();

        await WaitUntilAsync(() => players.All(p => p.Actions >= 3 || p.Result is not null), token);
        foreach (var player in players)
        {
            player.Frozen = true;
        }
        // Every table waits for a frozen player: all that was stored has been delivered.
        await WaitUntilAsync(() => players.All(p => p.Quiet > TimeSpan.FromSeconds(1.5)), token);
        // Hosts are looked up before the kill, from the lines the nodes logged when the tables
        // opened.
        var tableNodes = players.Select(p => p.Match!.TableId).Distinct().ToDictionary(id => id, HostOf);
        // Taken from the nodes that host a table, so the kill surely hits one.
        var victim = cluster.Nodes.First(n => tableNodes.ContainsValue(n));
        // Counted before the kill, because by the time it is asserted every player has a result.
        var midRound = players.Count(p => p.Result is null && tableNodes[p.Match!.TableId] == victim);
        victim.Kill();
        // Still frozen, so that nothing moves at a table before each of its players is back:
        // the snapshot each is given then is the table as it was when the node died.
        var moved = players.Where(p => tableNodes[p.Match!.TableId] == victim || cluster.Nodes[p.Home] == victim).ToList();
        await WaitUntilAsync(() => moved.All(p => p.Comparisons > 0), token);
        foreach (var player in players)
        {
            player.Frozen = false;
        }
        // Also rethrows a failure from inside a player's task, such as a refused join.
        await Task.WhenAll(playing);

        Assert.Empty(players.SelectMany(p => p.Differences));
        Assert.True(midRound > 0, "no round was being played at the killed node's tables");
        foreach (var table in players.GroupBy(p => p.Match!.TableId))
        {
            var results = table.Select(p => p.Result!).ToList();
            // The players of a table received their results separately, so they must agree on
            // winner, end and points.
            Assert.All(results, r => Assert.Equal((results[0].Winner, results[0].End, results[0].Points), (r.Winner, r.End, r.Points)));
        }
        // Logins go to a surviving node, as the home of some players is gone.
        var live = cluster.Nodes.Select((node, index) => (node, index)).First(n => n.node.IsAlive).index;
        // Once the cluster has declared the killed node dead, logins leave it out.
        var named = await ClusterPlayer.LogInNamingLiveNodesAsync(cluster, live, token);
        Assert.DoesNotContain(named.Nodes, n => n.Name == victim.Name);
        foreach (var player in players)
        {
            // The device name is rebuilt from the player's place in the list, as at creation, so
            // the login must find the same account.
            var login = await ClusterPlayer.LogInAsync(cluster, live, $"cluster-{players.IndexOf(player)}", token);
            Assert.Equal(player.Login.PlayerId, login.PlayerId);
            await using var lobby = await cluster.ConnectAsync((int)login.LobbyPort, token);
            await lobby.SendAsync(new EnterLobbyRequest { PlayerId = login.PlayerId, Token = login.Token }, token);
            var profile = (await lobby.ReceiveAsync<EnterLobbyReply>(token)).Profile;
            // Exactly one: a round lost in the move would leave 0, and one recorded twice would
            // give 2.
            Assert.Equal(1, profile.RoundsPlayed);
            Assert.Equal(player.Result!.Seats.Single(s => s.PlayerId == player.Login.PlayerId).TotalScore, profile.Score);
            await lobby.SendAsync(new RoundListRequest(), token);
            var recorded = Assert.Single((await lobby.ReceiveAsync<RoundListReply>(token)).Rounds);
            Assert.Equal((player.Result.Winner, player.Result.End, player.Result.Points), (recorded.Winner, recorded.End, recorded.Points));
            // Rooms with friends stay with the single server.
            await lobby.SendAsync(new CreateRoomRequest { RuleSet = "standard" }, token);
            Assert.Equal(RoomProblem.RoomNotOffered, (await lobby.ReceiveAsync<CreateRoomReply>(token)).Problem);
        }
        foreach (var player in players)
        {
            await player.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_login_at_any_node_names_every_live_node_with_its_login_and_lobby_endpoints()
    {
        using var deadline = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        var alive = cluster.Nodes.Where(n => n.IsAlive).ToList();
        foreach (var node in alive)
        {
            // The index must be the one in the full node list: with the first node dead, the first
            // live node has index 1, not 0.
            var login = await ClusterPlayer.LogInNamingLiveNodesAsync(cluster, cluster.Nodes.ToList().IndexOf(node), deadline.Token);

            // Order matters here. The login helper waits for names in ordinal order, which is also
            // the order in which the fixture created the nodes.
            Assert.Equal(
                alive.Select(n => ("127.0.0.1", (uint)n.LoginPort, (uint)n.LobbyPort)),
                login.Nodes.Select(n => (n.Host, n.LoginPort, n.LobbyPort)));
            Assert.Contains(login.Nodes, n => n.LobbyPort == login.LobbyPort);
        }
    }

    /// <summary>The node whose log says it opened the table.</summary>
    private NodeProcess HostOf(long tableId)
    {
        // The words around the number keep table 1 from matching table 12 or 21. Single fails
        // unless exactly one node logged the line.
        var opened = string.Create(CultureInfo.InvariantCulture, $"Table {tableId} opened");
        return cluster.Nodes.Single(n => n.Lines.Any(l => l.Contains(opened, StringComparison.Ordinal)));
    }

    private static async Task WaitUntilAsync(Func<bool> condition, CancellationToken cancellationToken)
    {
        while (!condition())
        {
            await Task.Delay(50, cancellationToken);
        }
    }
}
