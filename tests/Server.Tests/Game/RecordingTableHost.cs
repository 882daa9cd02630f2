using System.Collections.Concurrent;
using Server.Game;
using Server.Storage;

namespace Server.Tests.Game;

/// <summary>A table's outside world that only remembers what it was told.</summary>
internal sealed class RecordingTableHost : ITableHost
{
    public ConcurrentQueue<long> Released { get; } = new();

    public ConcurrentQueue<FinishedRound> Rounds { get; } = new();

    public TaskCompletionSource Closed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void SeatReleased(long tableId, long playerId) => Released.Enqueue(playerId);

    public void TableClosed(long tableId) => Closed.TrySetResult();

    public Task RecordRoundAsync(FinishedRound round, CancellationToken cancellationToken)
    {
        Rounds.Enqueue(round);
        return Task.CompletedTask;
    }
}
