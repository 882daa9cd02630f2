using Mahjong.Protocol;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Time.Testing;
using Server.Hosting;
using Server.Login;
using Server.Security;
using Server.Storage;

namespace Server.Tests.Login;

public sealed class LoginServiceTests : IDisposable
{
    private const string Address = "10.0.0.1";

    private readonly TempDirectory _folder = new();
    private readonly FakeTimeProvider _clock = new();
    private readonly SqliteAccountStore _store;
    private readonly PasswordHasher _hasher = new(1000);
    private readonly TokenBook<long> _sessions;
    private readonly LoginService _service;

    public LoginServiceTests()
    {
        _store = new SqliteAccountStore(_folder.Path, _clock);
        _sessions = new TokenBook<long>(_clock, TimeSpan.FromHours(1), 100);
        var options = new LoginOptions
        {
            FailuresPerAccountAndAddress = 3,
            FailuresPerAccount = 3,
            AccountSlowdown = TimeSpan.FromMinutes(1),
            FailuresPerAddress = 5,
            FailureWindow = TimeSpan.FromMinutes(10),
            GuestLoginsPerAddress = 4,
            RegistrationsPerAddress = 3,
        };
        var endpoints = new ServerEndpoints("lobby.example", 1, 2, 3, 4);
        _service = new LoginService(
            _store,
            _hasher,
            new LoginThrottle(_clock, options),
            new LocalSessionTokens(_sessions),
            endpoints,
            new SingleNodeDirectory(endpoints),
            NullLogger<LoginService>.Instance);
    }

    public void Dispose()
    {
        _hasher.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task A_guest_login_names_the_lobby_and_this_server_alone_and_gives_a_session_token_for_its_player()
    {
        var reply = await LoginAsync("", "", "device-1");

        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        Assert.Equal(("lobby.example", 2u), (reply.LobbyHost, reply.LobbyPort));
        var node = Assert.Single(reply.Nodes);
        Assert.Equal(("lobby.example", 1u, 2u), (node.Host, node.LoginPort, node.LobbyPort));
        Assert.True(_sessions.TryPeek(reply.Token.Span, out var player));
        Assert.Equal(reply.PlayerId, player);
        Assert.Equal(reply.PlayerId, (await LoginAsync("", "", "device-1")).PlayerId);
    }

    [Theory]
    [InlineData("", "", "")]
    [InlineData("", "", "has space")]
    [InlineData("", "password", "device")]
    [InlineData("alice", "", "device")]
    [InlineData("a!", "password", "device")]
    public async Task Incomplete_or_malformed_credentials_are_refused_as_invalid(string account, string password, string device)
    {
        Assert.Equal((int)ResultCode.ResultInvalidRequest, (await LoginAsync(account, password, device)).Result);
    }

    [Fact]
    public async Task An_account_logs_in_with_its_password_and_is_refused_without_it()
    {
        var registered = await _service.RegisterAsync(new RegisterRequest { Account = "alice", Password = "secret1", Nickname = "Alice" }, Address, CancellationToken.None);

        var good = await LoginAsync("Alice", "secret1");
        var wrong = await LoginAsync("alice", "secret2");
        var unknown = await LoginAsync("nobody", "secret1");

        Assert.Equal((int)ResultCode.ResultOk, good.Result);
        Assert.Equal((registered.PlayerId, "Alice"), (good.PlayerId, good.Nickname));
        Assert.Equal((int)ResultCode.ResultWrongCredentials, wrong.Result);
        Assert.Equal(wrong.Message, unknown.Message);
        Assert.True(wrong.Token.IsEmpty);
    }

    [Fact]
    public async Task Registration_refuses_a_taken_name_and_bad_fields()
    {
        await _service.RegisterAsync(new RegisterRequest { Account = "alice", Password = "secret1", Nickname = "Alice" }, Address, CancellationToken.None);

        var taken = await _service.RegisterAsync(new RegisterRequest { Account = "ALICE", Password = "secret1", Nickname = "A" }, Address, CancellationToken.None);
        var shortPassword = await _service.RegisterAsync(new RegisterRequest { Account = "bob", Password = "123", Nickname = "Bob" }, Address, CancellationToken.None);

        Assert.Equal((int)ResultCode.ResultAccountTaken, taken.Result);
        Assert.Equal((int)ResultCode.ResultInvalidRequest, shortPassword.Result);
    }

    [Theory]
    [InlineData("evil\u202Etxt.exe", false)]
    [InlineData("Bo\u200Bb", false)]
    [InlineData("\uFEFFCat", false)]
    [InlineData("Dan\u2066ny", false)]
    [InlineData("Ed\u200Dd", false)]
    [InlineData("小明 Ming", true)]
    public async Task Nicknames_with_format_characters_are_refused(string nickname, bool accepted)
    {
        var reply = await _service.RegisterAsync(new RegisterRequest { Account = "nick" + nickname.Length, Password = "secret1", Nickname = nickname }, Address, CancellationToken.None);

        Assert.Equal(accepted ? (int)ResultCode.ResultOk : (int)ResultCode.ResultInvalidRequest, reply.Result);
    }

    [Fact]
    public async Task After_too_many_failures_from_one_address_that_address_is_refused_for_the_account_even_with_its_password_until_the_window_ends()
    {
        await RegisterAsync("alice");
        for (var attempt = 0; attempt < 3; attempt++)
        {
            await LoginAsync("alice", "guess" + attempt);
        }

        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("alice", "secret1")).Result);
        _clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("alice", "secret1")).Result);
    }

    [Fact]
    public async Task Failures_from_anywhere_slow_an_account_to_one_guess_a_turn_but_never_lock_its_owner_out()
    {
        await RegisterAsync("alice");
        for (var attempt = 0; attempt < 3; attempt++)
        {
            await LoginAsync("alice", "guess" + attempt, address: "10.0.0." + attempt);
        }

        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("alice", "secret1", address: "10.9.9.9")).Result);
        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("alice", "guess", address: "10.0.0.7")).Result);
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal((int)ResultCode.ResultWrongCredentials, (await LoginAsync("alice", "guess", address: "10.0.0.7")).Result);
        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("alice", "secret1", address: "10.9.9.9")).Result);
        _clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("alice", "secret1", address: "10.9.9.9")).Result);
    }

    [Fact]
    public async Task Guesses_racing_each_other_are_counted_before_they_are_hashed()
    {
        await RegisterAsync("alice");

        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => LoginAsync("alice", "guess" + i)));

        Assert.Equal(3, replies.Count(r => r.Result == (int)ResultCode.ResultWrongCredentials));
        Assert.All(replies, r => Assert.Contains(r.Result, new[] { (int)ResultCode.ResultWrongCredentials, (int)ResultCode.ResultThrottled }));
    }

    [Fact]
    public async Task Guest_logins_and_registrations_are_counted_per_address()
    {
        var guests = new List<LoginReply>();
        for (var login = 0; login < 5; login++)
        {
            guests.Add(await LoginAsync("", "", "device-" + login));
        }
        var registrations = new List<RegisterReply>();
        for (var account = 0; account < 4; account++)
        {
            registrations.Add(await RegisterAsync("user" + account));
        }

        Assert.Equal([0, 0, 0, 0, 3], guests.Select(r => r.Result));
        Assert.Equal([0, 0, 0, 3], registrations.Select(r => r.Result));
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("", "", "device-0", address: "10.0.0.2")).Result);
    }

    [Fact]
    public async Task A_login_replaces_its_player_s_session_token_and_leaves_others_valid()
    {
        var other = await LoginAsync("", "", "other-device", address: "10.0.0.2");
        var first = await LoginAsync("", "", "device");

        var again = await LoginAsync("", "", "device", address: "10.0.0.3");

        Assert.False(_sessions.TryPeek(first.Token.Span, out _));
        Assert.True(_sessions.TryPeek(again.Token.Span, out _));
        Assert.True(_sessions.TryPeek(other.Token.Span, out _));
    }

    [Fact]
    public async Task An_address_that_fails_on_many_accounts_is_refused_for_every_account()
    {
        await _service.RegisterAsync(new RegisterRequest { Account = "carol", Password = "secret1", Nickname = "Carol" }, Address, CancellationToken.None);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            await LoginAsync("user" + attempt, "guess");
        }

        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("carol", "secret1")).Result);
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("carol", "secret1", address: "10.0.0.2")).Result);
    }

    private Task<RegisterReply> RegisterAsync(string account) =>
        _service.RegisterAsync(new RegisterRequest { Account = account, Password = "secret1", Nickname = account }, Address, CancellationToken.None);

    private Task<LoginReply> LoginAsync(string account, string password, string device = "device", string address = Address) =>
        _service.LoginAsync(new LoginRequest { Account = account, Password = password, DeviceId = device }, address, CancellationToken.None);
}
