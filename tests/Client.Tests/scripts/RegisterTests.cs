/*
 * Follows an account registration from lobby.Session through a stubbed network and back to the
 * text shown by lobby.Register. The stubs connect and run delayed calls at once, so a whole
 * exchange finishes inside one Lua chunk. A test calls Session.register, plays the server with
 * Net.reply, and then reads the requests in Net.sent and the messages in shown.
 */
namespace Client.Tests.Scripts;

/// <summary>Creating an account from the client (lobby.Session, lobby.Register) with the network as a recording stand-in.</summary>
public sealed class RegisterTests : IDisposable
{
    private readonly GameScripts _scripts = new();

    public RegisterTests()
    {
        _scripts.StubInert("lobby.Login", "lobby.Lobby", "table.Table", "util.sound", "ui.Widgets");
        _scripts.Stub("util.settings", "return { loginServer = function() return '127.0.0.1', 4000 end }");
        // Runs the callback immediately, so a delayed step has already happened when the call
        // returns.
        _scripts.Stub("util.timer", "return { after = function(seconds, fn) fn() end }");
        _scripts.Stub("ui.Windows", "return { register = function(name, view) return view end, open = function() end, close = function() end }");
        // The handlers are stored before onConnected runs, since that callback may send or close
        // straight away. reply goes to the login connection and raises a Lua error if it is
        // closed, so a test must have registered first. A field missing from a body is logged as
        // 'nil'.
        _scripts.Stub("net.Net", """
            local N = { LOGIN = 1, LOBBY = 2, GAME = 3, sent = {}, handlers = {} }
            function N.connect(conn, host, port, handlers) N.handlers[conn] = handlers; handlers.onConnected() end
            function N.close(conn) N.handlers[conn] = nil end
            function N.send(conn, name, body) N.sent[#N.sent + 1] = name .. ' ' .. tostring(body.account) .. ' ' .. tostring(body.password) .. ' ' .. tostring(body.nickname) end
            function N.reply(name, body) N.handlers[N.LOGIN].onMessage(name, body) end
            return N
            """);
        // showMessage is replaced after the require, so it overrides the module's own function and
        // collects the text in shown.
        _scripts.Run("""
            Session = require 'lobby.Session'
            Net = require 'net.Net'
            Register = require 'lobby.Register'
            shown = {}
            Register.controller = {}
            function Register.showMessage(text) shown[#shown + 1] = text end
            """);
    }

    public void Dispose() => _scripts.Dispose();

    /// <summary>
    /// Result 4 leaves one message and no login. Result 0 is followed by a LoginRequest with the
    /// same account and password, whose nickname is logged as nil. Both register requests carry the
    /// account name as nickname.
    /// </summary>
    [Fact]
    public void A_refusal_is_shown_in_both_languages_and_a_new_account_logs_in_at_once()
    {
        var result = _scripts.RunOne("""
            Session.register('lin_mei', 'secret1')
            Net.reply('RegisterReply', { result = 4, message = 'That account name is taken.', player_id = 0 })
            Session.register('lin_mei2', 'secret1')
            Net.reply('RegisterReply', { result = 0, message = '', player_id = 12 })
            return table.concat(Net.sent, ';') .. ' | ' .. table.concat(shown, ';')
            """);

        Assert.Equal(
            "RegisterRequest lin_mei secret1 lin_mei;RegisterRequest lin_mei2 secret1 lin_mei2;LoginRequest lin_mei2 secret1 nil | 账号已被使用 That account name is taken",
            result);
    }

    /// <summary>
    /// The empty account is refused although its passwords match, and the second row differs only
    /// in the confirmation. The last row passes both checks.
    /// </summary>
    public static TheoryData<string, string, string, string> Fields => new()
    {
        { "", "secret1", "secret1", "请输入账号和密码 Enter an account and a password" },
        { "lin", "secret1", "secret2", "两次输入的密码不一致 The two passwords differ" },
        { "lin", "secret1", "secret1", "sent" },
    };

    /// <summary>
    /// Register.check returns nothing when the fields are acceptable, which the Lua 'or' turns into
    /// 'sent'. No request is made in this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void The_window_checks_the_password_twice_before_anything_is_sent(string account, string password, string confirm, string expected)
    {
        var result = _scripts.RunOne($"return Register.check('{account}', '{password}', '{confirm}') or 'sent'");

        Assert.Equal(expected, result);
    }
}
