using System.Runtime.Versioning;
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
    [UnsupportedOSPlatform("windows")]
    public async Task A_guest_s_device_id_is_kept_only_as_its_digest_in_a_file_only_its_owner_reads()
    {
        const string Device = "device-credential-0123456789";
        var guest = await _store.GetOrCreateGuestAsync(Device, CancellationToken.None);
        _store.Dispose();

        var file = Path.Combine(_folder.Path, SqliteAccountStore.FileName);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => File.ReadAllText(f).Contains(Device, StringComparison.Ordinal));
        Assert.Equal(GuestKey.Of(Device), Query("SELECT guest_device FROM players WHERE id = " + guest.Id));
        using var reopened = new SqliteAccountStore(_folder.Path, TimeProvider.System);
        Assert.Equal(guest.Id, (await reopened.GetOrCreateGuestAsync(Device, CancellationToken.None)).Id);
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task A_database_with_plain_device_ids_keeps_its_guests_and_loses_the_plain_text()
    {
        _store.Dispose();
        using var folder = new TempDirectory();
        var file = Path.Combine(folder.Path, SqliteAccountStore.FileName);
        using (var connection = new SqliteConnection($"Data Source={file}"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = FirstSchema + """
                INSERT INTO players (id, nickname, guest_device, created_at) VALUES (5, 'Guest5', 'old-phone', 0);
                INSERT INTO scores (player_id) VALUES (5);
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);

        using var store = new SqliteAccountStore(folder.Path, TimeProvider.System);

        Assert.Equal(5, (await store.GetOrCreateGuestAsync("old-phone", CancellationToken.None)).Id);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        using var check = new SqliteConnection($"Data Source={file}");
        check.Open();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT guest_device FROM players WHERE id = 5";
        Assert.Equal(GuestKey.Of("old-phone"), read.ExecuteScalar());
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

    /// <summary>The tables of the first schema version, as databases of earlier servers have them.</summary>
    private const string FirstSchema = """
        CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, nickname TEXT NOT NULL, guest_device TEXT UNIQUE, created_at INTEGER NOT NULL);
        CREATE TABLE credentials (player_id INTEGER PRIMARY KEY REFERENCES players(id), account TEXT NOT NULL UNIQUE COLLATE NOCASE, salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
        CREATE TABLE scores (player_id INTEGER PRIMARY KEY REFERENCES players(id), score INTEGER NOT NULL DEFAULT 0, rounds_played INTEGER NOT NULL DEFAULT 0, rounds_won INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE rounds (id INTEGER PRIMARY KEY AUTOINCREMENT, table_id INTEGER NOT NULL, rule_set TEXT NOT NULL, round_number INTEGER NOT NULL, finished_at INTEGER NOT NULL, outcome TEXT NOT NULL, hu_type INTEGER NOT NULL, points INTEGER NOT NULL);
        CREATE TABLE round_seats (round_id INTEGER NOT NULL REFERENCES rounds(id), seat INTEGER NOT NULL, player_id INTEGER REFERENCES players(id), score_delta INTEGER NOT NULL, PRIMARY KEY (round_id, seat));
        CREATE INDEX round_seats_player ON round_seats(player_id);

        """;

    private string? Query(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, SqliteAccountStore.FileName)}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar() as string;
    }

    private static (long, int, int) Stats(PlayerRecord? player) => (player!.Score, player.RoundsPlayed, player.RoundsWon);
}
