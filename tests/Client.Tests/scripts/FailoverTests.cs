namespace Client.Tests.Scripts;

/// <summary>
/// lobby.Session after a lost table connection, with the network and the timer as stand-ins: a
/// server that answers every request at once on whichever lobby it is reached, and lobbies that
/// refuse the connection while they are down. The login names the servers; the reconnect tries
/// its own lobby first, then the others in turn, and takes the seat back where one answers.
/// </summary>
public sealed class FailoverTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public FailoverTests()
    {
        _scripts.StubInert("lobby.Login", "lobby.Lobby", "lobby.Reconnect", "lobby.Room", "table.Table", "util.sound", "ui.Widgets");
        _scripts.Stub("util.settings", "return { loginServer = function() return 'login', 7101 end }");
        _scripts.Stub("util.timer", """
            local T = { queue = {} }
            function T.after(seconds, fn) T.queue[#T.queue + 1] = fn end
            function T.runNext() table.remove(T.queue, 1)() end
            return T
            """);
        _scripts.Stub("ui.Windows", "return { register = function(name, view) return view end, open = function() end, close = function() end }");
        _scripts.Stub("net.Net", """
            local N = { LOGIN = 1, LOBBY = 2, GAME = 3, handlers = {}, up = {}, at = {}, down = {}, trail = {}, nodes = {} }
            local KINDS = { 'login', 'lobby', 'game' }
            local function answer(conn, name, body) N.handlers[conn].onMessage(name, body) end
            function N.connect(conn, host, port, handlers)
                N.handlers[conn], N.at[conn] = handlers, host
                N.trail[#N.trail + 1] = KINDS[conn] .. ' ' .. host .. ':' .. port
                if N.down[host] then N.up[conn] = false; handlers.onDisconnected() return end
                N.up[conn] = true
                handlers.onConnected()
            end
            function N.close(conn) N.handlers[conn] = nil; N.up[conn] = false end
            function N.isConnected(conn) return N.up[conn] == true end
            function N.drop(conn) N.up[conn] = false; N.handlers[conn].onDisconnected() end
            -- The servers' side: every request is answered at once by the server it reached.
            function N.send(conn, name, body)
                local host = N.at[conn]
                if name == 'LoginRequest' then
                    answer(conn, 'LoginReply', { result = 0, message = '', player_id = 5, nickname = 'p5', token = 'T5',
                        lobby_host = N.nodes[1].host, lobby_port = N.nodes[1].lobby_port, nodes = N.nodes })
                elseif name == 'EnterLobbyRequest' then
                    N.trail[#N.trail + 1] = 'enter with ' .. body.token
                    answer(conn, 'EnterLobbyReply', { result = 0, message = '', profile = {}, rule_sets = {}, active_table_id = 0 })
                elseif name == 'QuickMatchRequest' then
                    answer(conn, 'MatchFound', { table_id = 9, seat = 1, rule_set = 'standard', ticket = 'a', game_host = host, game_port = 7300 })
                elseif name == 'RejoinRequest' then
                    answer(conn, 'RejoinReply', { result = 0, message = '',
                        match = { table_id = 9, seat = 1, rule_set = 'standard', ticket = 'b', game_host = host, game_port = 7300 } })
                elseif name == 'JoinTableRequest' then
                    answer(conn, 'JoinTableReply', { result = 0, message = '', snapshot = {} })
                end
            end
            return N
            """);
        _scripts.Run("""
            -- No game root here: the last account is kept nowhere.
            CS.Mirel.OstrandGame = { Instance = { MPrefsModules = { SetKey = function() end } } }
            Session = require 'lobby.Session'
            Net = require 'net.Net'
            timer = require 'util.timer'
            --- Logs in at the first of `nodes` (names; each lobby on port 7200), sits at a table, loses the
            --- connections while the nodes in `down` are down, and reconnects: the connections made since.
            function failover(nodes, down)
                for i, name in ipairs(nodes) do Net.nodes[i] = { name = name, host = name, login_port = 7100, lobby_port = 7200 } end
                Session.login('', '')
                Session.quickMatch('standard')
                for _, name in ipairs(down) do Net.down[name] = true end
                Net.trail = {}
                Net.drop(Net.LOBBY)
                Net.drop(Net.GAME)
                while #timer.queue > 0 and Session.reconnecting do timer.runNext() end
                return table.concat(Net.trail, ', ')
            end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    public static TheoryData<string, string, string> Clusters => new()
    {
        {
            // Its own node is alive: back at once, where it was.
            "{ 'b', 'c', 'a' }", "{}",
            "lobby b:7200, enter with T5, game b:7300"
        },
        {
            // Its own node died: the next one listed after it takes the seat back.
            "{ 'b', 'c', 'a' }", "{ 'b' }",
            "lobby b:7200, lobby c:7200, enter with T5, game c:7300"
        },
        {
            // The one after it died too: round the list to the first.
            "{ 'b', 'c', 'a' }", "{ 'b', 'c' }",
            "lobby b:7200, lobby c:7200, lobby a:7200, enter with T5, game a:7300"
        },
        {
            // A single server names itself alone: it is tried again and again, as ever.
            "{ 'solo' }", "{ 'solo' }",
            "lobby solo:7200, lobby solo:7200, lobby solo:7200, lobby solo:7200, lobby solo:7200, lobby solo:7200, lobby solo:7200,"
                + " lobby solo:7200, lobby solo:7200, lobby solo:7200"
        },
    };

    [Theory]
    [MemberData(nameof(Clusters))]
    public void A_lost_table_connection_is_taken_back_by_its_own_lobby_or_else_by_the_next_server_the_login_named(string nodes, string down, string expected)
    {
        var result = _scripts.RunOne($"return failover({nodes}, {down})");

        Assert.Equal(expected, result);
    }
}
