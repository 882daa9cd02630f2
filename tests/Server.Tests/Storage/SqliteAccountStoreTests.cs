using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class SqliteAccountStoreTests : IDisposable
{
    private static readonly PasswordHash _hash = new([1, 2, 3], [4, 5, 6], 1000);

    private readonly TempDirectory _folder = new();
    private readonly SqliteAccountStore _store;

    public SqliteAccountStoreTests()
    {
        _store = new SqliteAccountStore(_folder.Path, TimeProvider.System);
    }

    public void Dispose()
    {
        _store.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public async Task The_same_device_gets_the_same_guest_and_another_device_a_new_one()
    {
        var first = await _store.GetOrCreateGuestAsync("device-a", CancellationToken.None);
        var again = await _store.GetOrCreateGuestAsync("device-a", CancellationToken.None);
        var other = await _store.GetOrCreateGuestAsync("device-b", CancellationToken.None);

        Assert.Equal(first, again);
        Assert.NotEqual(first.Id, other.Id);
        Assert.True(first.IsGuest);
        Assert.Equal($"Guest{first.Id}", first.Nickname);
        Assert.Equal((0L, 0, 0), (first.Score, first.RoundsPlayed, first.RoundsWon));
    }

    [Fact]
    public async Task Account_names_are_unique_without_regard_to_case()
    {
        var created = await _store.CreateAccountAsync("Alice", "Alice W.", _hash, CancellationToken.None);

        Assert.NotNull(created);
        Assert.False(created.IsGuest);
        Assert.Null(await _store.CreateAccountAsync("alice", "Other", _hash, CancellationToken.None));
        var found = await _store.FindAccountAsync("ALICE", CancellationToken.None);
        Assert.Equal(created, found!.Player);
        Assert.Equal(_hash.Salt, found.Password.Salt);
        Assert.Equal(_hash.Hash, found.Password.Hash);
        Assert.Equal(_hash.Iterations, found.Password.Iterations);
        Assert.Null(await _store.FindAccountAsync("bob", CancellationToken.None));
    }

    [Fact]
    public async Task A_recorded_round_moves_the_scores_of_its_players_only()
    {
        var winner = await _store.GetOrCreateGuestAsync("w", CancellationToken.None);
        var loser = await _store.GetOrCreateGuestAsync("l", CancellationToken.None);
        var round = new FinishedRound(1, "standard", 1, DateTimeOffset.UnixEpoch, "win_on_discard", 1, 1,
        [
            new SeatOutcome(0, winner.Id, 4, true),
            new SeatOutcome(1, loser.Id, -4, false),
            new SeatOutcome(2, null, 0, false),
            new SeatOutcome(3, null, 0, false),
        ]);

        await _store.RecordRoundAsync(round, CancellationToken.None);
        await _store.RecordRoundAsync(round, CancellationToken.None);

        Assert.Equal((8L, 2, 2), Stats(await _store.FindPlayerAsync(winner.Id, CancellationToken.None)));
        Assert.Equal((-8L, 2, 0), Stats(await _store.FindPlayerAsync(loser.Id, CancellationToken.None)));
    }

    [Fact]
    public async Task Reopening_keeps_the_data_and_the_schema_version()
    {
        var guest = await _store.GetOrCreateGuestAsync("kept", CancellationToken.None);

        using var reopened = new SqliteAccountStore(_folder.Path, TimeProvider.System);

        Assert.Equal(guest, await reopened.FindPlayerAsync(guest.Id, CancellationToken.None));
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteAccountStore.FileName)}");
        connection.Open();
        Assert.Equal(SchemaMigrations.LatestVersion, SchemaMigrations.ReadVersion(connection));
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteAccountStore.FileName)}"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA user_version = 99";
            command.ExecuteNonQuery();
        }

        Assert.Throws<InvalidOperationException>(() => new SqliteAccountStore(_folder.Path, TimeProvider.System));
    }

    [Fact]
    public async Task Text_that_looks_like_SQL_is_stored_as_text()
    {
        const string Device = "x'); DROP TABLE players; --";

        var guest = await _store.GetOrCreateGuestAsync(Device, CancellationToken.None);

        Assert.Equal(guest, await _store.GetOrCreateGuestAsync(Device, CancellationToken.None));
        Assert.NotNull(await _store.FindPlayerAsync(guest.Id, CancellationToken.None));
    }

    private static (long, int, int) Stats(PlayerRecord? player) => (player!.Score, player.RoundsPlayed, player.RoundsWon);
}
