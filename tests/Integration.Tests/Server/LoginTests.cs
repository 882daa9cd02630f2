/*
 * Tests the login server: guests known by their device, registered accounts with passwords, and
 * the throttle on wrong guesses. Most requests go through AskAsync, which gives each its own
 * connection; the throttle test keeps one connection for its whole run of guesses. The server and
 * its accounts live as long as the class fixture, so each test uses accounts or devices of its
 * own.
 */
using Mahjong.Protocol;

namespace Integration.Tests.Server;

public sealed class LoginTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Opens a connection, sends one request and closes again once the reply of type T is read.
    /// Whatever two calls have in common must therefore be remembered by the server, not by a
    /// connection.
    /// </summary>
    private async Task<T> AskAsync<T>(Google.Protobuf.IMessage request)
        where T : class, Google.Protobuf.IMessage
    {
        await using var connection = await server.ConnectAsync(server.Endpoints.LoginPort);
        await connection.SendAsync(request, Timeouts.Token());
        return await connection.ReceiveAsync<T>(Timeouts.Token());
    }

    [Fact]
    public async Task A_guest_is_bound_to_its_device()
    {
        var first = await AskAsync<LoginReply>(new LoginRequest { DeviceId = "phone-1" });
        var again = await AskAsync<LoginReply>(new LoginRequest { DeviceId = "phone-1" });
        var other = await AskAsync<LoginReply>(new LoginRequest { DeviceId = "phone-2" });

        Assert.Equal((int)ResultCode.ResultOk, first.Result);
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.Equal(32, first.Token.Length);
        // The player stays the same but the token does not: each login issues a fresh one.
        Assert.NotEqual(first.Token, again.Token);
        Assert.Equal(("127.0.0.1", (uint)server.Endpoints.LobbyPort), (first.LobbyHost, first.LobbyPort));
    }

    [Fact]
    public async Task An_account_logs_in_with_its_password_and_a_wrong_one_is_refused()
    {
        var registered = await AskAsync<RegisterReply>(new RegisterRequest { Account = "dora", Password = "p4ssword", Nickname = "Dora" });

        var good = await AskAsync<LoginReply>(new LoginRequest { Account = "dora", Password = "p4ssword", DeviceId = "d" });
        var wrong = await AskAsync<LoginReply>(new LoginRequest { Account = "dora", Password = "password", DeviceId = "d" });

        Assert.Equal((int)ResultCode.ResultOk, registered.Result);
        Assert.Equal((registered.PlayerId, "Dora"), (good.PlayerId, good.Nickname));
        Assert.Equal((int)ResultCode.ResultWrongCredentials, wrong.Result);
        Assert.False(string.IsNullOrEmpty(wrong.Message));
        // A refused login still answers with a LoginReply, so the empty token is what shows that
        // nothing usable was handed out.
        Assert.True(wrong.Token.IsEmpty);
    }

    [Fact]
    public async Task Guessing_passwords_is_throttled_and_then_even_the_right_one_is_refused()
    {
        await AskAsync<RegisterReply>(new RegisterRequest { Account = "erin", Password = "right-one", Nickname = "Erin" });
        await using var connection = await server.ConnectAsync(server.Endpoints.LoginPort);
        var results = new List<int>();
        // Six wrong guesses: numbers 0 to 4 are answered as wrong credentials and number 5 is
        // throttled, which is why the checks split the list at index 5.
        for (var guess = 0; guess < 6; guess++)
        {
            await connection.SendAsync(new LoginRequest { Account = "erin", Password = $"guess-{guess}", DeviceId = "d" }, Timeouts.Token());
            results.Add((await connection.ReceiveAsync<LoginReply>(Timeouts.Token())).Result);
        }

        // The correct password comes after the limit is reached, so the throttle must outrank the
        // password check; otherwise a guesser would still learn when a guess was right.
        await connection.SendAsync(new LoginRequest { Account = "erin", Password = "right-one", DeviceId = "d" }, Timeouts.Token());
        var right = await connection.ReceiveAsync<LoginReply>(Timeouts.Token());

        Assert.Equal(Enumerable.Repeat((int)ResultCode.ResultWrongCredentials, 5), results.Take(5));
        Assert.Equal((int)ResultCode.ResultThrottled, results[5]);
        Assert.Equal((int)ResultCode.ResultThrottled, right.Result);
        Assert.True(right.Token.IsEmpty);
    }
}
