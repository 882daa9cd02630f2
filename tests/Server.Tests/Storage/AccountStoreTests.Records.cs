using Server.Storage;

namespace Server.Tests.Storage;

/// <summary>Round records: kept for the human players of a round, listed newest first with results, bounded per player.</summary>
public abstract partial class AccountStoreTests
{
    /// <summary>The records each player keeps in these tests' stores.</summary>
    protected const int RecordsKept = 3;

    [Fact]
    public async Task A_round_s_record_is_listed_with_its_result_for_its_players_and_found_only_by_them()
    {
        var winner = await Store.GetOrCreateGuestAsync("w", CancellationToken.None);
        var loser = await Store.GetOrCreateGuestAsync("l", CancellationToken.None);
        var outsider = await Store.GetOrCreateGuestAsync("o", CancellationToken.None);
        await Store.RecordRoundAsync(Round(7, [winner.Id, loser.Id, null, null], winnerSeat: 1, record: [1, 2, 3]), CancellationToken.None);
        await Store.RecordRoundAsync(Round(8, [winner.Id, loser.Id, null, null], winnerSeat: -1, record: null), CancellationToken.None);

        var listed = Assert.Single(await Store.ListRecordedRoundsAsync(loser.Id, 10, CancellationToken.None));

        Assert.Equal(("standard", 7, "win_on_discard", 1, 2, 1), (listed.RuleSet, listed.RoundNumber, listed.Outcome, listed.Points, listed.HuType, listed.Winner));
        Assert.Equal(DateTimeOffset.FromUnixTimeMilliseconds(7000), listed.FinishedAt);
        Assert.Equal(
            [new(0, winner.Id, winner.Nickname, -6), new(1, loser.Id, loser.Nickname, 6), new(2, null, "", 0), new(3, null, "", 0)],
            listed.Seats);
        Assert.Equal([1, 2, 3], await Store.FindRoundRecordAsync(winner.Id, listed.RoundId, CancellationToken.None));
        Assert.Null(await Store.FindRoundRecordAsync(outsider.Id, listed.RoundId, CancellationToken.None));
        Assert.Null(await Store.FindRoundRecordAsync(winner.Id, listed.RoundId + 1, CancellationToken.None));
        Assert.Empty(await Store.ListRecordedRoundsAsync(outsider.Id, 10, CancellationToken.None));
    }

    [Fact]
    public async Task Each_player_keeps_their_newest_records_and_a_record_nobody_keeps_is_deleted()
    {
        var busy = await Store.GetOrCreateGuestAsync("busy", CancellationToken.None);
        var once = await Store.GetOrCreateGuestAsync("once", CancellationToken.None);
        await Store.RecordRoundAsync(Round(1, [busy.Id, once.Id, null, null], winnerSeat: 0, record: [1]), CancellationToken.None);
        for (var number = 2; number <= RecordsKept + 2; number++)
        {
            await Store.RecordRoundAsync(Round(number, [busy.Id, null, null, null], winnerSeat: 0, record: [(byte)number]), CancellationToken.None);
        }

        var kept = await Store.ListRecordedRoundsAsync(busy.Id, 10, CancellationToken.None);
        var shared = Assert.Single(await Store.ListRecordedRoundsAsync(once.Id, 10, CancellationToken.None));

        Assert.Equal(Enumerable.Range(3, RecordsKept).Reverse(), kept.Select(r => r.RoundNumber));
        Assert.Equal([RecordsKept + 2, RecordsKept + 1], (await Store.ListRecordedRoundsAsync(busy.Id, 2, CancellationToken.None)).Select(r => r.RoundNumber));
        // Round 1 is still the other player's; round 2 was only the busy player's and is gone.
        Assert.Equal(1, shared.RoundNumber);
        Assert.Null(await Store.FindRoundRecordAsync(busy.Id, shared.RoundId, CancellationToken.None));
        Assert.Equal(RecordsKept + 1, CountRows("round_records"));
    }

    private long CountRows(string table)
    {
        using var connection = OpenConnection();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM " + table;
        return Convert.ToInt64(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Round <paramref name="number"/> of seats held by <paramref name="players"/> (null: a bot), seat 0 paying <paramref name="winnerSeat"/>'s win.</summary>
    private static FinishedRound Round(int number, long?[] players, int winnerSeat, byte[]? record) => new(
        1,
        "standard",
        number,
        DateTimeOffset.FromUnixTimeMilliseconds(number * 1000),
        winnerSeat < 0 ? "wall_exhausted" : "win_on_discard",
        winnerSeat < 0 ? 0 : 2,
        winnerSeat < 0 ? 0 : 1,
        [.. players.Select((player, seat) => new SeatOutcome(
            seat,
            player,
            winnerSeat <= 0 ? 0 : seat == winnerSeat ? 6 : seat == 0 ? -6 : 0,
            seat == winnerSeat))],
        record);
}
