namespace Integration.Tests.Server;

/// <summary>Guests a test logs in on the way, all let go when it ends.</summary>
internal sealed class TestPlayers(ServerFixture server) : IAsyncDisposable
{
    private readonly List<TestPlayer> _players = [];

    /// <summary>A new guest of device <paramref name="device"/>, in the lobby (from <paramref name="from"/> when given).</summary>
    public async Task<TestPlayer> InLobbyAsync(string device, System.Net.IPAddress? from = null)
    {
        var player = await TestPlayer.GuestAsync(server, device);
        _players.Add(player);
        await player.EnterLobbyAsync(from);
        return player;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var player in _players)
        {
            await player.DisposeAsync();
        }
    }
}
