using System.Data.Common;

namespace Server.Storage;

/// <summary>
/// The round records in <c>round_records</c>, kept for each human player of a round through
/// <c>player_records</c>, newest first, up to a number per player; a record no player keeps any
/// more is deleted. SQL that both stores run as it stands (both take <c>@</c> parameters), in the
/// caller's transaction.
/// </summary>
internal static class RecordRows
{
    /// <summary>Keeps <paramref name="round"/>'s record (stored as round <paramref name="roundId"/>) for its players, dropping their oldest beyond <paramref name="keepPerPlayer"/>.</summary>
    public static async Task KeepAsync(DbConnection connection, DbTransaction transaction, long roundId, FinishedRound round, int keepPerPlayer, CancellationToken cancellationToken)
    {
        if (round.Record is not { } record)
        {
            return;
        }
        await using (var insert = Command(connection, transaction, "INSERT INTO round_records (round_id, winner, record) VALUES (@round, @winner, @record)"))
        {
            insert.AddParameter("round", roundId);
            insert.AddParameter("winner", round.Seats.FirstOrDefault(s => s.Won)?.Seat ?? -1);
            insert.AddParameter("record", record);
            await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        foreach (var player in round.Seats.Select(s => s.PlayerId).OfType<long>().Distinct())
        {
            await using (var link = Command(connection, transaction, "INSERT INTO player_records (player_id, round_id) VALUES (@player, @round)"))
            {
                link.AddParameter("player", player);
                link.AddParameter("round", roundId);
                await link.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
            foreach (var dropped in await TrimAsync(connection, transaction, player, keepPerPlayer, cancellationToken).ConfigureAwait(false))
            {
                await using var orphan = Command(
                    connection,
                    transaction,
                    "DELETE FROM round_records WHERE round_id = @round AND NOT EXISTS (SELECT 1 FROM player_records WHERE round_id = @round)");
                orphan.AddParameter("round", dropped);
                await orphan.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }
        }
    }

    /// <summary>The player's newest rounds with a record, at most <paramref name="limit"/>, newest first.</summary>
    public static async Task<IReadOnlyList<RecordedRound>> ListAsync(DbConnection connection, long playerId, int limit, CancellationToken cancellationToken)
    {
        await using var command = Command(
            connection,
            null,
            """
            SELECT r.id, r.rule_set, r.round_number, r.finished_at, r.outcome, r.hu_type, r.points, rr.winner,
                rs.seat, rs.player_id, rs.score_delta, p.nickname
            FROM (SELECT round_id FROM player_records WHERE player_id = @player ORDER BY round_id DESC LIMIT @limit) mine
            JOIN rounds r ON r.id = mine.round_id
            JOIN round_records rr ON rr.round_id = mine.round_id
            JOIN round_seats rs ON rs.round_id = mine.round_id
            LEFT JOIN players p ON p.id = rs.player_id
            ORDER BY r.id DESC, rs.seat
            """);
        command.AddParameter("player", playerId);
        command.AddParameter("limit", limit);
        var rounds = new List<RecordedRound>();
        var seats = new List<RecordedSeat>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var id = reader.GetInt64(0);
            if (rounds.Count == 0 || rounds[^1].RoundId != id)
            {
                seats = [];
                rounds.Add(new RecordedRound(
                    id,
                    reader.GetString(1),
                    reader.GetInt32(2),
                    DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(3)),
                    reader.GetString(4),
                    reader.GetInt32(5),
                    reader.GetInt32(6),
                    reader.GetInt32(7),
                    seats));
            }
            var player = reader.IsDBNull(9) ? (long?)null : reader.GetInt64(9);
            seats.Add(new RecordedSeat(reader.GetInt32(8), player, reader.IsDBNull(11) ? string.Empty : reader.GetString(11), reader.GetInt64(10)));
        }
        return rounds;
    }

    /// <summary>The record of round <paramref name="roundId"/> when the player keeps it; null otherwise.</summary>
    public static async Task<byte[]?> FindAsync(DbConnection connection, long playerId, long roundId, CancellationToken cancellationToken)
    {
        await using var command = Command(
            connection,
            null,
            "SELECT rr.record FROM player_records pr JOIN round_records rr ON rr.round_id = pr.round_id WHERE pr.player_id = @player AND pr.round_id = @round");
        command.AddParameter("player", playerId);
        command.AddParameter("round", roundId);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as byte[];
    }

    /// <summary>Unlinks the player's records beyond the newest <paramref name="keep"/>; the rounds unlinked.</summary>
    private static async Task<List<long>> TrimAsync(DbConnection connection, DbTransaction transaction, long playerId, int keep, CancellationToken cancellationToken)
    {
        await using var trim = Command(
            connection,
            transaction,
            """
            DELETE FROM player_records WHERE player_id = @player AND round_id NOT IN (
                SELECT round_id FROM player_records WHERE player_id = @player ORDER BY round_id DESC LIMIT @keep)
            RETURNING round_id
            """);
        trim.AddParameter("player", playerId);
        trim.AddParameter("keep", keep);
        var dropped = new List<long>();
        await using var reader = await trim.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            dropped.Add(reader.GetInt64(0));
        }
        return dropped;
    }

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        return command;
    }
}
