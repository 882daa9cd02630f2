using System.Data.Common;
using System.Runtime.Versioning;
using Microsoft.Data.Sqlite;
using Server.Storage;

namespace Server.Tests.Storage;

public sealed class SqliteAccountStoreTests : AccountStoreTests
{
    /// <summary>The tables of the first schema version, as databases of earlier servers have them.</summary>
    private const string FirstSchema = """
        CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, nickname TEXT NOT NULL, guest_device TEXT UNIQUE, created_at INTEGER NOT NULL);
        CREATE TABLE credentials (player_id INTEGER PRIMARY KEY REFERENCES players(id), account TEXT NOT NULL UNIQUE COLLATE NOCASE, salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL);
        CREATE TABLE scores (player_id INTEGER PRIMARY KEY REFERENCES players(id), score INTEGER NOT NULL DEFAULT 0, rounds_played INTEGER NOT NULL DEFAULT 0, rounds_won INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE rounds (id INTEGER PRIMARY KEY AUTOINCREMENT, table_id INTEGER NOT NULL, rule_set TEXT NOT NULL, round_number INTEGER NOT NULL, finished_at INTEGER NOT NULL, outcome TEXT NOT NULL, hu_type INTEGER NOT NULL, points INTEGER NOT NULL);
        CREATE TABLE round_seats (round_id INTEGER NOT NULL REFERENCES rounds(id), seat INTEGER NOT NULL, player_id INTEGER REFERENCES players(id), score_delta INTEGER NOT NULL, PRIMARY KEY (round_id, seat));
        CREATE INDEX round_seats_player ON round_seats(player_id);

        """;

    private readonly TempDirectory _folder = new();

    private string DatabaseFile => Path.Combine(_folder.Path, SqliteAccountStore.FileName);

    protected override IAccountStore OpenStore() => AccountStores.Open(new StorageOptions { RecordsPerPlayer = RecordsKept }, _folder.Path, TimeProvider.System);

    protected override DbConnection OpenConnection()
    {
        var connection = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        connection.Open();
        return connection;
    }

    private protected override ISchemaDialect Dialect => SqliteSchemaDialect.Instance;

    protected override void DisposeDatabase() => _folder.Dispose();

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task The_database_file_is_one_only_its_owner_reads_and_holds_no_device_id_in_plain_text()
    {
        const string Device = "device-credential-0123456789";
        await Reopen().GetOrCreateGuestAsync(Device, CancellationToken.None);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabaseFile));
        Assert.DoesNotContain(Directory.GetFiles(_folder.Path), f => File.ReadAllText(f).Contains(Device, StringComparison.Ordinal));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public async Task A_database_with_plain_device_ids_keeps_its_guests_and_loses_the_plain_text()
    {
        using (var connection = OpenConnection())
        {
            using var command = connection.CreateCommand();
            command.CommandText = FirstSchema + """
                INSERT INTO players (id, nickname, guest_device, created_at) VALUES (5, 'Guest5', 'old-phone', 0);
                INSERT INTO scores (player_id) VALUES (5);
                PRAGMA user_version = 1;
                """;
            command.ExecuteNonQuery();
        }
        File.SetUnixFileMode(DatabaseFile, (UnixFileMode)0b110_100_100);

        var store = Reopen();

        Assert.Equal(5, (await store.GetOrCreateGuestAsync("old-phone", CancellationToken.None)).Id);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DatabaseFile));
        using var check = OpenConnection();
        using var read = check.CreateCommand();
        read.CommandText = "SELECT guest_device FROM players WHERE id = 5";
        Assert.Equal(GuestKey.Of("old-phone"), read.ExecuteScalar());
    }
}
