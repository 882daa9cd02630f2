using Server.Storage;

namespace Server.Game;

/// <summary>
/// What a table tells the world outside its seats. Tables keep no shared state of their own; all
/// they report goes through this, so a table could as well run elsewhere.
/// </summary>
public interface ITableHost
{
    /// <summary>The player no longer holds a seat at the table (left, or the table closed).</summary>
    void SeatReleased(long tableId, long playerId);

    void TableClosed(long tableId);

    Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken);
}
