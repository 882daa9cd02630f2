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
        var options = new LoginOptions { FailuresPerAccount = 3, FailuresPerAddress = 5, FailureWindow = TimeSpan.FromMinutes(10) };
        _service = new LoginService(
            _store,
            _hasher,
            new LoginThrottle(_clock, options),
            _sessions,
            new ServerEndpoints("lobby.example", 1, 2, 3, 4),
            NullLogger<LoginService>.Instance);
    }

    public void Dispose()
    {
        _hasher.Dispose();
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task A_guest_login_names_the_lobby_and_gives_a_session_token_for_its_player()
    {
        var reply = await LoginAsync("", "", "device-1");

        Assert.Equal((int)ResultCode.ResultOk, reply.Result);
        Assert.Equal(("lobby.example", 2u), (reply.LobbyHost, reply.LobbyPort));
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
    public async Task After_too_many_failures_an_account_is_refused_even_with_its_password_until_the_window_ends()
    {
        await _service.RegisterAsync(new RegisterRequest { Account = "alice", Password = "secret1", Nickname = "Alice" }, Address, CancellationToken.None);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            await LoginAsync("alice", "guess" + attempt, address: "10.0.0." + attempt);
        }

        Assert.Equal((int)ResultCode.ResultThrottled, (await LoginAsync("alice", "secret1", address: "10.9.9.9")).Result);
        _clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal((int)ResultCode.ResultOk, (await LoginAsync("alice", "secret1")).Result);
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

    private Task<LoginReply> LoginAsync(string account, string password, string device = "device", string address = Address) =>
        _service.LoginAsync(new LoginRequest { Account = account, Password = password, DeviceId = device }, address, CancellationToken.None);
}
