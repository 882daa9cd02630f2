using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// The schema as a list of steps; a database's <c>PRAGMA user_version</c> counts the steps it has.
/// Opening runs the missing steps in one transaction, so a database is always at a known version.
/// New steps are appended, never edited.
/// </summary>
internal static class SchemaMigrations
{
    private static readonly Action<SqliteCommand>[] _steps =
    [
        Sql("""
        CREATE TABLE players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            nickname TEXT NOT NULL,
            guest_device TEXT UNIQUE,
            created_at INTEGER NOT NULL);
        CREATE TABLE credentials (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            account TEXT NOT NULL UNIQUE COLLATE NOCASE,
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL);
        CREATE TABLE scores (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            score INTEGER NOT NULL DEFAULT 0,
            rounds_played INTEGER NOT NULL DEFAULT 0,
            rounds_won INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE rounds (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            table_id INTEGER NOT NULL,
            rule_set TEXT NOT NULL,
            round_number INTEGER NOT NULL,
            finished_at INTEGER NOT NULL,
            outcome TEXT NOT NULL,
            hu_type INTEGER NOT NULL,
            points INTEGER NOT NULL);
        CREATE TABLE round_seats (
            round_id INTEGER NOT NULL REFERENCES rounds(id),
            seat INTEGER NOT NULL,
            player_id INTEGER REFERENCES players(id),
            score_delta INTEGER NOT NULL,
            PRIMARY KEY (round_id, seat));
        CREATE INDEX round_seats_player ON round_seats(player_id);
        """),
        HashGuestDevices,
    ];

    /// <summary>The version a fully migrated database has.</summary>
    public static int LatestVersion => _steps.Length;

    /// <exception cref="InvalidOperationException">The database is newer than this server.</exception>
    public static void Apply(SqliteConnection connection)
    {
        var version = ReadVersion(connection);
        if (version > _steps.Length)
        {
            throw new InvalidOperationException(string.Create(
                CultureInfo.InvariantCulture,
                $"The account database has schema version {version}; this server knows {_steps.Length}."));
        }
        if (version == _steps.Length)
        {
            return;
        }
        using var transaction = connection.BeginTransaction();
        for (var step = version; step < _steps.Length; step++)
        {
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            _steps[step](command);
        }
        using (var setVersion = connection.CreateCommand())
        {
            // PRAGMA takes no parameters; the value is this assembly's own constant.
            setVersion.Transaction = transaction;
            setVersion.CommandText = string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {_steps.Length}");
            setVersion.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static Action<SqliteCommand> Sql(string text) => command =>
    {
        command.CommandText = text;
        command.ExecuteNonQuery();
    };

    /// <summary>Guest device ids are the guests' credentials: the column keeps their digests instead (<see cref="GuestKey.Of"/>).</summary>
    private static void HashGuestDevices(SqliteCommand command)
    {
        command.CommandText = "SELECT id, guest_device FROM players WHERE guest_device IS NOT NULL";
        var guests = new List<(long Id, string Device)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                guests.Add((reader.GetInt64(0), reader.GetString(1)));
            }
        }
        command.CommandText = "UPDATE players SET guest_device = $key WHERE id = $id";
        var key = command.Parameters.Add("$key", SqliteType.Text);
        var id = command.Parameters.Add("$id", SqliteType.Integer);
        foreach (var guest in guests)
        {
            key.Value = GuestKey.Of(guest.Device);
            id.Value = guest.Id;
            command.ExecuteNonQuery();
        }
    }

    public static int ReadVersion(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
