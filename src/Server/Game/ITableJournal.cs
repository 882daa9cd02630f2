namespace Server.Game;

/// <summary>
/// Hears from a table after each message it has handled, on the table's own loop and before the
/// next message: the moment its state (<see cref="Table.Capture"/>) can be stored. The table waits for it.
/// </summary>
public interface ITableJournal
{
    ValueTask HandledAsync(Table table);
}
