using System.Data.Common;
using Server.Storage;

namespace Server.Tests.Storage;

/// <summary>What every account store must do, run against each one by a subclass that opens it.</summary>
public abstract partial class AccountStoreTests : IDisposable
{
    private static readonly PasswordHash _hash = new([1, 2, 3], [4, 5, 6], 1000);

    private readonly List<IDisposable> _opened = [];
    private IAccountStore? _store;

    private IAccountStore Store => _store ??= Reopen();

    /// <summary>A new store over the same database (the first call creates it).</summary>
    protected IAccountStore Reopen()
    {
        var store = OpenStore();
        _opened.Add((IDisposable)store);
        return store;
    }

    protected abstract IAccountStore OpenStore();

    /// <summary>A plain connection to the store's database, to look at it from outside the store.</summary>
    protected abstract DbConnection OpenConnection();

    private protected abstract ISchemaDialect Dialect { get; }

    public void Dispose()
    {
        foreach (var store in _opened)
        {
            store.Dispose();
        }
        DisposeDatabase();
        GC.SuppressFinalize(this);
    }

    protected virtual void DisposeDatabase()
    {
    }

    [Fact]
    public async Task The_same_device_gets_the_same_guest_and_another_device_a_new_one()
    {
        var first = await Store.GetOrCreateGuestAsync("device-a", CancellationToken.None);
        var again = await Store.GetOrCreateGuestAsync("device-a", CancellationToken.None);
        var other = await Store.GetOrCreateGuestAsync("device-b", CancellationToken.None);

        Assert.Equal(first, again);
        Assert.NotEqual(first.Id, other.Id);
        Assert.True(first.IsGuest);
        Assert.Equal($"Guest{first.Id}", first.Nickname);
        Assert.Equal((0L, 0, 0), (first.Score, first.RoundsPlayed, first.RoundsWon));
    }

    [Fact]
    public async Task Guests_asked_for_one_device_at_the_same_time_are_one_player()
    {
        // One store, opened before the threads start: the lazy property is not meant for racing.
        var store = Store;
        var guests = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            Task.Run(() => store.GetOrCreateGuestAsync("contended", CancellationToken.None))));

        Assert.Single(guests.Distinct());
    }

    [Fact]
    public async Task A_crowd_of_new_guests_gets_one_player_per_device_each_named_after_its_id()
    {
        var store = Store;
        // More than one write batch holds, and every tenth device asked for twice.
        var devices = Enumerable.Range(0, 300).Select(i => "crowd-" + i).Concat(Enumerable.Range(0, 30).Select(i => "crowd-" + (i * 10))).ToArray();
        var guests = await Task.WhenAll(devices.Select(device =>
            Task.Run(async () => (device, player: await store.GetOrCreateGuestAsync(device, CancellationToken.None)))));

        var byDevice = guests.GroupBy(g => g.device).ToList();
        Assert.Equal(300, byDevice.Count);
        Assert.All(byDevice, g => Assert.Single(g.Select(x => x.player.Id).Distinct()));
        Assert.Equal(300, guests.Select(g => g.player.Id).Distinct().Count());
        Assert.All(guests, g => Assert.Equal($"Guest{g.player.Id}", g.player.Nickname));
    }

    [Fact]
    public async Task Account_names_are_unique_without_regard_to_case()
    {
        var created = await Store.CreateAccountAsync("Alice", "Alice W.", _hash, CancellationToken.None);

        Assert.NotNull(created);
        Assert.False(created.IsGuest);
        Assert.Equal("Alice W.", created.Nickname);
        Assert.Null(await Store.CreateAccountAsync("alice", "Other", _hash, CancellationToken.None));
        var found = await Store.FindAccountAsync("ALICE", CancellationToken.None);
        Assert.Equal(created, found!.Player);
        Assert.Equal(_hash.Salt, found.Password.Salt);
        Assert.Equal(_hash.Hash, found.Password.Hash);
        Assert.Equal(_hash.Iterations, found.Password.Iterations);
        Assert.Null(await Store.FindAccountAsync("bob", CancellationToken.None));
    }

    [Fact]
    public async Task A_recorded_round_moves_the_scores_of_its_players_only()
    {
        var winner = await Store.GetOrCreateGuestAsync("w", CancellationToken.None);
        var loser = await Store.GetOrCreateGuestAsync("l", CancellationToken.None);
        var round = new FinishedRound(1, "standard", 1, DateTimeOffset.UnixEpoch, "win_on_discard", 1, 1,
        [
            new SeatOutcome(0, winner.Id, 4, true),
            new SeatOutcome(1, loser.Id, -4, false),
            new SeatOutcome(2, null, 0, false),
            new SeatOutcome(3, null, 0, false),
        ]);

        await Store.RecordRoundAsync(round, CancellationToken.None);
        await Store.RecordRoundAsync(round, CancellationToken.None);

        Assert.Equal((8L, 2, 2), Stats(await Store.FindPlayerAsync(winner.Id, CancellationToken.None)));
        Assert.Equal((-8L, 2, 0), Stats(await Store.FindPlayerAsync(loser.Id, CancellationToken.None)));
        Assert.Null(await Store.FindPlayerAsync(loser.Id + 1000, CancellationToken.None));
    }

    [Fact]
    public async Task Reopening_keeps_the_data_and_the_schema_version()
    {
        var guest = await Store.GetOrCreateGuestAsync("kept", CancellationToken.None);

        var reopened = Reopen();

        Assert.Equal(guest, await reopened.FindPlayerAsync(guest.Id, CancellationToken.None));
        using var connection = OpenConnection();
        Assert.Equal(SchemaMigrations.LatestVersion, Dialect.ReadVersion(connection, null));
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused()
    {
        _ = Store;
        using (var connection = OpenConnection())
        {
            using var transaction = connection.BeginTransaction();
            Dialect.WriteVersion(connection, transaction, SchemaMigrations.LatestVersion + 1);
            transaction.Commit();
        }

        var refused = Assert.Throws<InvalidOperationException>(OpenStore);
        Assert.Contains("schema version", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Text_that_looks_like_SQL_is_stored_as_text()
    {
        const string Device = "x'); DROP TABLE players; --";

        var guest = await Store.GetOrCreateGuestAsync(Device, CancellationToken.None);

        Assert.Equal(guest, await Store.GetOrCreateGuestAsync(Device, CancellationToken.None));
        Assert.NotNull(await Store.FindPlayerAsync(guest.Id, CancellationToken.None));
    }

    [Fact]
    public async Task A_guest_s_device_id_is_kept_only_as_its_digest_and_finds_the_guest_again()
    {
        const string Device = "device-credential-0123456789";
        var guest = await Store.GetOrCreateGuestAsync(Device, CancellationToken.None);

        using (var connection = OpenConnection())
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT guest_device FROM players WHERE id = " + guest.Id;
            Assert.Equal(GuestKey.Of(Device), read.ExecuteScalar());
        }
        Assert.Equal(guest.Id, (await Reopen().GetOrCreateGuestAsync(Device, CancellationToken.None)).Id);
    }

    private static (long, int, int) Stats(PlayerRecord? player) => (player!.Score, player.RoundsPlayed, player.RoundsWon);
}
