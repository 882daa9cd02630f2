/*
 * Keeps players, credentials, scores, finished rounds and their replay records in PostgreSQL. The
 * constructor migrates the schema before an instance exists, so the methods can rely on its tables
 * and unique indexes. Creating players and recording rounds happen in a transaction whose commit
 * comes last, so leaving early by return, exception or cancellation rolls the work back; lookups
 * open no transaction. A player is spread over a players row and a scores row, written together by
 * InsertPlayerAsync and joined again on reading. The methods share no mutable state of their own
 * beyond the connection pool.
 */
using System.Globalization;
using Npgsql;

namespace Server.Storage;

/// <summary>
/// <see cref="IAccountStore"/> in a PostgreSQL database that several servers may share. Each call takes
/// a pooled connection; uniqueness (a device's guest, an account name without case) is kept by the
/// database's own indexes, so concurrent servers need no gate of their own. Every statement takes its
/// values as parameters.
/// </summary>
public sealed class PostgreSqlAccountStore : IAccountStore, IDisposable
{
    /// <summary>
    /// ReadPlayer takes these by position, so order and count must change in both places. The query
    /// must alias players as p and scores as s. Whether a player is a guest is not stored as a
    /// flag: it follows from guest_device being set.
    /// </summary>
    private const string PlayerColumns = "p.nickname, p.guest_device IS NOT NULL, s.score, s.rounds_played, s.rounds_won";

    /// <summary>
    /// Owned by this store: created in the constructor, the source of each method's connection, and
    /// closed by Dispose.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;
    private readonly TimeProvider _time;
    /// <summary>
    /// How many replay records a player keeps; RecordRoundAsync hands it on when it stores a round.
    /// At least 1.
    /// </summary>
    private readonly int _recordsPerPlayer;

    /// <summary>Connects to the database <paramref name="connectionString"/> names and brings its schema up to date.</summary>
    /// <exception cref="ArgumentException">The connection string does not parse.</exception>
    /// <exception cref="InvalidOperationException">The database is newer than this server.</exception>
    public PostgreSqlAccountStore(string connectionString, TimeProvider time, int recordsPerPlayer = StorageOptions.DefaultRecordsPerPlayer)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThan(recordsPerPlayer, 1);
        _time = time;
        _recordsPerPlayer = recordsPerPlayer;
        _dataSource = NpgsqlDataSource.Create(connectionString);
        try
        {
            // Opened synchronously, so constructing the store blocks until the database has
            // answered and the migration is done.
            using var connection = _dataSource.OpenConnection();
            SchemaMigrations.Apply(connection, PostgreSqlSchemaDialect.Instance);
        }
        catch
        {
            // The caller never receives an instance to dispose when the constructor throws, so the
            // pool has to be released here.
            _dataSource.Dispose();
            throw;
        }
    }

    public async Task<PlayerRecord> GetOrCreateGuestAsync(string deviceId, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceId);
        // From here on the guest is known by this hash alone; the device id itself never reaches a
        // query.
        var key = GuestKey.Of(deviceId);
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // A returning guest is found with this one read. The transaction below is opened for a
        // first visit, or when another caller is creating the same guest right now.
        if (await FindGuestIdAsync(connection, null, key, cancellationToken).ConfigureAwait(false) is not { } id)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            // A guest made for the same device meanwhile (by this or another server) wins; this insert then does nothing.
            id = await InsertPlayerAsync(connection, transaction, null, key, cancellationToken).ConfigureAwait(false)
                ?? await FindGuestIdAsync(connection, transaction, key, cancellationToken).ConfigureAwait(false)
                ?? throw new InvalidOperationException("A guest that a concurrent insert reported is missing.");
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        // Read after the commit, on the same connection. The result is not null because
        // InsertPlayerAsync commits the player and its scores row together, and the join needs
        // both.
        return (await ReadPlayerAsync(connection, id, cancellationToken).ConfigureAwait(false))!;
    }

    public async Task<PlayerRecord?> CreateAccountAsync(string account, string nickname, PasswordHash password, CancellationToken cancellationToken)
    {
        ArgumentException.ThrowIfNullOrEmpty(account);
        ArgumentException.ThrowIfNullOrEmpty(nickname);
        ArgumentNullException.ThrowIfNull(password);
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // With no guest device the insert cannot conflict, since a PostgreSQL unique index treats
        // nulls as distinct by default; hence an id always comes back and Value is safe to take.
        var id = (await InsertPlayerAsync(connection, transaction, nickname, null, cancellationToken).ConfigureAwait(false))!.Value;
        // The player goes in first because the credentials row needs its id. The conflict target
        // is the lower-cased name, so "Anna" is refused when "anna" exists, while the name is
        // stored in the case it was given.
        await using (var insert = Command(
            connection,
            transaction,
            """
            INSERT INTO credentials (player_id, account, salt, hash, iterations) VALUES (@id, @account, @salt, @hash, @iterations)
            ON CONFLICT ((lower(account))) DO NOTHING
            """))
        {
            insert.Parameters.AddWithValue("id", id);
            insert.Parameters.AddWithValue("account", account);
            insert.Parameters.AddWithValue("salt", password.Salt);
            insert.Parameters.AddWithValue("hash", password.Hash);
            insert.Parameters.AddWithValue("iterations", password.Iterations);
            if (await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 0)
            {
                // The name is taken: the player made for it goes with the rolled-back transaction.
                return null;
            }
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return await ReadPlayerAsync(connection, id, cancellationToken).ConfigureAwait(false);
    }

    public async Task<StoredAccount?> FindAccountAsync(string account, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(account);
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // Both sides are lower-cased to match the unique index that CreateAccountAsync relies on,
        // so at most one row can come back and reading a single row is enough.
        await using var command = Command(
            connection,
            null,
            $"""
            SELECT c.player_id, c.salt, c.hash, c.iterations, {PlayerColumns}
            FROM credentials c JOIN players p ON p.id = c.player_id JOIN scores s ON s.player_id = p.id
            WHERE lower(c.account) = lower(@account)
            """);
        command.Parameters.AddWithValue("account", account);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        var hash = new PasswordHash(reader.GetFieldValue<byte[]>(1), reader.GetFieldValue<byte[]>(2), reader.GetInt32(3));
        // Columns 0 to 3 are the player id, salt, hash and iterations, so the player columns start
        // at 4: nickname 4, guest flag 5, score 6, rounds played 7, rounds won 8. A column added
        // before them shifts that number.
        return new StoredAccount(ReadPlayer(reader, reader.GetInt64(0), 4), hash);
    }

    public async Task<PlayerRecord?> FindPlayerAsync(long playerId, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await ReadPlayerAsync(connection, playerId, cancellationToken).ConfigureAwait(false);
    }

    public async Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(round);
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Drawn by the database on insert and needed by the seat rows and the kept records, which
        // is why the round is written first.
        long roundId;
        await using (var insert = Command(
            connection,
            transaction,
            $"INSERT INTO rounds ({RoundRow.Columns}) VALUES ({RoundRow.Values('@')}) RETURNING id"))
        {
            RoundRow.Bind(insert, round, '@');
            roundId = (long)(await insert.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }
        foreach (var seat in round.Seats)
        {
            await RecordSeatAsync(connection, transaction, roundId, seat, cancellationToken).ConfigureAwait(false);
        }
        // Runs in the same transaction as the scores, so a failure while keeping the records also
        // undoes the round and its score changes.
        await RecordRows.KeepAsync(connection, transaction, roundId, round, _recordsPerPlayer, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<RecordedRound>> ListRecordedRoundsAsync(long playerId, int limit, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await RecordRows.ListAsync(connection, playerId, limit, cancellationToken).ConfigureAwait(false);
    }

    public async Task<byte[]?> FindRoundRecordAsync(long playerId, long roundId, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await RecordRows.FindAsync(connection, playerId, roundId, cancellationToken).ConfigureAwait(false);
    }

    public void Dispose() => _dataSource.Dispose();

    /// <summary>
    /// Writes one seat's row and, for a human player, adds the result to their totals. It relies on
    /// the caller's transaction to make the two steps one.
    /// </summary>
    private static async Task RecordSeatAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, long roundId, SeatOutcome seat, CancellationToken cancellationToken)
    {
        await using (var insert = Command(
            connection,
            transaction,
            "INSERT INTO round_seats (round_id, seat, player_id, score_delta) VALUES (@round, @seat, @player, @delta)"))
        {
            insert.Parameters.AddWithValue("round", roundId);
            insert.Parameters.AddWithValue("seat", seat.Seat);
            // The typed parameter can carry a null id, which is stored as SQL NULL for a seat
            // without a player.
            insert.Parameters.Add(new NpgsqlParameter<long?>("player", seat.PlayerId));
            insert.Parameters.AddWithValue("delta", seat.ScoreDelta);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // A seat without a player has no scores row to update; its result lives in round_seats
        // alone.
        if (seat.PlayerId is not { } playerId)
        {
            return;
        }
        await using var update = Command(
            connection,
            transaction,
            """
            UPDATE scores SET score = score + @delta, rounds_played = rounds_played + 1,
                rounds_won = rounds_won + @won WHERE player_id = @player
            """);
        // The sums are done by the database, so rounds recorded at the same time add up instead of
        // overwriting each other. A winner with a delta of 24 goes from score 100, 10 played, 3
        // won to 124, 11 and 4; a loser's won count gets 0 added.
        update.Parameters.AddWithValue("delta", seat.ScoreDelta);
        update.Parameters.AddWithValue("won", seat.Won ? 1 : 0);
        update.Parameters.AddWithValue("player", playerId);
        await update.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Despite its name, deviceId must be the hashed key from GuestKey.Of, as that is what
    /// guest_device holds; a raw device id would match nothing.
    /// </summary>
    private static async Task<long?> FindGuestIdAsync(
        NpgsqlConnection connection, NpgsqlTransaction? transaction, string deviceId, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, "SELECT id FROM players WHERE guest_device = @device");
        command.Parameters.AddWithValue("device", deviceId);
        // Without a matching row the scalar is null, fails the pattern and gives null.
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is long id ? id : null;
    }

    /// <summary>
    /// A new player with an empty score, or null when <paramref name="guestDevice"/> already has one; a guest
    /// (no nickname given) is named after its id.
    /// </summary>
    private async Task<long?> InsertPlayerAsync(
        NpgsqlConnection connection, NpgsqlTransaction transaction, string? nickname, string? guestDevice, CancellationToken cancellationToken)
    {
        long id;
        await using (var insert = Command(
            connection,
            transaction,
            """
            INSERT INTO players (nickname, guest_device, created_at) VALUES (@nickname, @device, @at)
            ON CONFLICT (guest_device) DO NOTHING RETURNING id
            """))
        {
            // A guest's name contains an id that exists only after the insert, so an empty name
            // holds the place until the update below.
            insert.Parameters.AddWithValue("nickname", nickname ?? string.Empty);
            insert.Parameters.Add(new NpgsqlParameter<string?>("device", guestDevice));
            insert.Parameters.AddWithValue("at", _time.GetUtcNow().ToUnixTimeMilliseconds());
            // On a conflict nothing is inserted and RETURNING yields no row, so the method leaves
            // here before touching a name or a score.
            if (await insert.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is not long inserted)
            {
                return null;
            }
            id = inserted;
        }
        if (nickname is null)
        {
            await using var name = Command(connection, transaction, "UPDATE players SET nickname = @nickname WHERE id = @id");
            // Id 42 becomes "Guest42"; the invariant culture keeps the digits the same on any
            // host.
            name.Parameters.AddWithValue("nickname", string.Create(CultureInfo.InvariantCulture, $"Guest{id}"));
            name.Parameters.AddWithValue("id", id);
            await name.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        // Other score columns take their defaults from the schema. Without this row the joins
        // would not find the player, and the update in RecordSeatAsync would change nothing.
        await using var score = Command(connection, transaction, "INSERT INTO scores (player_id) VALUES (@id)");
        score.Parameters.AddWithValue("id", id);
        await score.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return id;
    }

    /// <summary>
    /// Null when no such player exists. It takes no transaction, so callers that write commit
    /// first.
    /// </summary>
    private static async Task<PlayerRecord?> ReadPlayerAsync(NpgsqlConnection connection, long id, CancellationToken cancellationToken)
    {
        await using var command = Command(
            connection,
            null,
            $"SELECT {PlayerColumns} FROM players p JOIN scores s ON s.player_id = p.id WHERE p.id = @id");
        command.Parameters.AddWithValue("id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? ReadPlayer(reader, id, 0) : null;
    }

    /// <summary>The player whose <see cref="PlayerColumns"/> start at column <paramref name="first"/>.</summary>
    private static PlayerRecord ReadPlayer(NpgsqlDataReader reader, long id, int first) =>
        new(id, reader.GetString(first), reader.GetBoolean(first + 1), reader.GetInt64(first + 2), reader.GetInt32(first + 3), reader.GetInt32(first + 4));

    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string text) =>
        new(text, connection, transaction);
}
