using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Server.Storage;

/// <summary>
/// <see cref="IAccountStore"/> in one SQLite file (write-ahead log) readable by its owner only.
/// Reads run concurrently; writes take turns behind one asynchronous gate, so a burst of logins
/// queues in the server instead of blocking threads in SQLite's busy handler. Every statement
/// takes its values as parameters. Guests are found by the digest of their device id (<see cref="GuestKey"/>).
/// </summary>
public sealed class SqliteAccountStore : IAccountStore, IDisposable
{
    public const string FileName = "accounts.db";

    private readonly string _connectionString;
    private readonly TimeProvider _time;
    private readonly int _recordsPerPlayer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    // Every write goes through this one connection, behind the gate: its settings are made once,
    // and a crowd of new guests does not open a connection each.
    private readonly SqliteConnection _writer;

    /// <summary>Opens or creates the database in <paramref name="directory"/> and brings its schema up to date.</summary>
    public SqliteAccountStore(string directory, TimeProvider time, int recordsPerPlayer = StorageOptions.DefaultRecordsPerPlayer)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThan(recordsPerPlayer, 1);
        Directory.CreateDirectory(directory);
        _time = time;
        _recordsPerPlayer = recordsPerPlayer;
        var file = Path.Combine(directory, FileName);
        CreateOwnerOnly(file);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = Open();
        try
        {
            Execute(_writer, "PRAGMA journal_mode = WAL");
            // With the write-ahead log, NORMAL syncs at checkpoints rather than at every commit: the file
            // stays consistent after a crash, and only the last commits before a power cut can be lost.
            Execute(_writer, "PRAGMA synchronous = NORMAL");
            SchemaMigrations.Apply(_writer, SqliteSchemaDialect.Instance);
        }
        catch
        {
            _writer.Dispose();
            ClearPool();
            throw;
        }
    }

    public async Task<PlayerRecord> GetOrCreateGuestAsync(string deviceId, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        var key = GuestKey.Of(deviceId);
        var existing = FindGuest(key);
        if (existing is not null)
        {
            return existing;
        }
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var connection = _writer;
            using var transaction = connection.BeginTransaction();
            var id = FindGuestId(connection, transaction, key) ?? InsertPlayer(connection, transaction, null, key);
            transaction.Commit();
            return ReadPlayer(connection, null, id)!;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<PlayerRecord?> CreateAccountAsync(string account, string nickname, PasswordHash password, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(account);
        ArgumentException.ThrowIfNullOrEmpty(nickname);
        ArgumentNullException.ThrowIfNull(password);
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var connection = _writer;
            using var transaction = connection.BeginTransaction();
            using (var taken = Command(connection, transaction, "SELECT 1 FROM credentials WHERE account = $account"))
            {
                taken.Parameters.AddWithValue("$account", account);
                if (taken.ExecuteScalar() is not null)
                {
                    return null;
                }
            }
            var id = InsertPlayer(connection, transaction, nickname, null);
            using (var insert = Command(
                connection,
                transaction,
                "INSERT INTO credentials (player_id, account, salt, hash, iterations) VALUES ($id, $account, $salt, $hash, $iterations)"))
            {
                insert.Parameters.AddWithValue("$id", id);
                insert.Parameters.AddWithValue("$account", account);
                insert.Parameters.AddWithValue("$salt", password.Salt);
                insert.Parameters.AddWithValue("$hash", password.Hash);
                insert.Parameters.AddWithValue("$iterations", password.Iterations);
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
            return ReadPlayer(connection, null, id);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(account);
        using var connection = Open();
        using var command = Command(
            connection,
            null,
            "SELECT player_id, salt, hash, iterations FROM credentials WHERE account = $account");
        command.Parameters.AddWithValue("$account", account);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return Task.FromResult<StoredAccount?>(null);
        }
        var id = reader.GetInt64(0);
        var hash = new PasswordHash((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), reader.GetInt32(3));
        var player = ReadPlayer(connection, null, id);
        return Task.FromResult(player is null ? null : new StoredAccount(player, hash));
    }

    public Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken)
    {
        using var connection = Open();
        return Task.FromResult(ReadPlayer(connection, null, playerId));
    }

    public async Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(round);
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            var connection = _writer;
            using var transaction = connection.BeginTransaction();
            long roundId;
            using (var insert = Command(
                connection,
                transaction,
                $"INSERT INTO rounds ({RoundRow.Columns}) VALUES ({RoundRow.Values('$')}); SELECT last_insert_rowid();"))
            {
                RoundRow.Bind(insert, round, '$');
                roundId = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            foreach (var seat in round.Seats)
            {
                RecordSeat(connection, transaction, roundId, seat);
            }
            await RecordRows.KeepAsync(connection, transaction, roundId, round, _recordsPerPlayer, cancellationToken).ConfigureAwait(false);
            transaction.Commit();
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<IReadOnlyList<RecordedRound>> ListRecordedRoundsAsync(long playerId, int limit, CancellationToken cancellationToken)
    {
        using var connection = Open();
        return await RecordRows.ListAsync(connection, playerId, limit, cancellationToken).ConfigureAwait(false);
    }

    public async Task<byte[]?> FindRoundRecordAsync(long playerId, long roundId, CancellationToken cancellationToken)
    {
        using var connection = Open();
        return await RecordRows.FindAsync(connection, playerId, roundId, cancellationToken).ConfigureAwait(false);
    }

    public void Dispose()
    {
        _writeGate.Dispose();
        _writer.Dispose();
        ClearPool();
    }

    /// <summary>
    /// Pooled connections keep the file open; releases them so the data folder can be moved or removed.
    /// Only this store's pool: clearing every pool would pull connections from under other stores.
    /// </summary>
    private void ClearPool()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private static void RecordSeat(SqliteConnection connection, SqliteTransaction transaction, long roundId, SeatOutcome seat)
    {
        using (var insert = Command(
            connection,
            transaction,
            "INSERT INTO round_seats (round_id, seat, player_id, score_delta) VALUES ($round, $seat, $player, $delta)"))
        {
            insert.Parameters.AddWithValue("$round", roundId);
            insert.Parameters.AddWithValue("$seat", seat.Seat);
            insert.Parameters.AddWithValue("$player", (object?)seat.PlayerId ?? DBNull.Value);
            insert.Parameters.AddWithValue("$delta", seat.ScoreDelta);
            insert.ExecuteNonQuery();
        }
        if (seat.PlayerId is not { } playerId)
        {
            return;
        }
        using var update = Command(
            connection,
            transaction,
            """
            UPDATE scores SET score = score + $delta, rounds_played = rounds_played + 1,
                rounds_won = rounds_won + $won WHERE player_id = $player
            """);
        update.Parameters.AddWithValue("$delta", seat.ScoreDelta);
        update.Parameters.AddWithValue("$won", seat.Won ? 1 : 0);
        update.Parameters.AddWithValue("$player", playerId);
        update.ExecuteNonQuery();
    }

    private PlayerRecord? FindGuest(string guestKey)
    {
        using var connection = Open();
        var id = FindGuestId(connection, null, guestKey);
        return id is { } found ? ReadPlayer(connection, null, found) : null;
    }

    private static long? FindGuestId(SqliteConnection connection, SqliteTransaction? transaction, string guestKey)
    {
        using var command = Command(connection, transaction, "SELECT id FROM players WHERE guest_device = $device");
        command.Parameters.AddWithValue("$device", guestKey);
        return command.ExecuteScalar() is { } id ? Convert.ToInt64(id, CultureInfo.InvariantCulture) : null;
    }

    /// <summary>A new player with an empty score; a guest (no nickname given) is named after its id.</summary>
    private long InsertPlayer(SqliteConnection connection, SqliteTransaction transaction, string? nickname, string? guestKey)
    {
        long id;
        using (var insert = Command(
            connection,
            transaction,
            """
            INSERT INTO players (nickname, guest_device, created_at) VALUES ($nickname, $device, $at);
            SELECT last_insert_rowid();
            """))
        {
            insert.Parameters.AddWithValue("$nickname", nickname ?? string.Empty);
            insert.Parameters.AddWithValue("$device", (object?)guestKey ?? DBNull.Value);
            insert.Parameters.AddWithValue("$at", _time.GetUtcNow().ToUnixTimeMilliseconds());
            id = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        if (nickname is null)
        {
            using var name = Command(connection, transaction, "UPDATE players SET nickname = $nickname WHERE id = $id");
            name.Parameters.AddWithValue("$nickname", string.Create(CultureInfo.InvariantCulture, $"Guest{id}"));
            name.Parameters.AddWithValue("$id", id);
            name.ExecuteNonQuery();
        }
        using var score = Command(connection, transaction, "INSERT INTO scores (player_id) VALUES ($id)");
        score.Parameters.AddWithValue("$id", id);
        score.ExecuteNonQuery();
        return id;
    }

    private static PlayerRecord? ReadPlayer(SqliteConnection connection, SqliteTransaction? transaction, long id)
    {
        using var command = Command(
            connection,
            transaction,
            """
            SELECT p.nickname, p.guest_device IS NOT NULL, s.score, s.rounds_played, s.rounds_won
            FROM players p JOIN scores s ON s.player_id = p.id WHERE p.id = $id
            """);
        command.Parameters.AddWithValue("$id", id);
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new PlayerRecord(id, reader.GetString(0), reader.GetBoolean(1), reader.GetInt64(2), reader.GetInt32(3), reader.GetInt32(4))
            : null;
    }

    /// <summary>
    /// Creates the database file readable and writable by its owner only (SQLite gives its journal
    /// and write-ahead log the database's mode), and takes group and other rights from an existing one.
    /// </summary>
    private static void CreateOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(file))
        {
            using var created = new FileStream(file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnly });
            return;
        }
        foreach (var path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, File.GetUnixFileMode(path) & OwnerOnly);
            }
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string text)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        return command;
    }

    private static void Execute(SqliteConnection connection, string text)
    {
        using var command = Command(connection, null, text);
        command.ExecuteNonQuery();
    }
}
