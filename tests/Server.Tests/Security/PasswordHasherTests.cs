using Server.Security;
using Server.Storage;

namespace Server.Tests.Security;

public sealed class PasswordHasherTests : IDisposable
{
    private readonly PasswordHasher _hasher = new(iterations: 1000);

    public void Dispose() => _hasher.Dispose();

    private static async Task<PasswordHash> HashAsync(PasswordHasher hasher, string password) =>
        await hasher.TryHashAsync(password, CancellationToken.None) ?? throw new InvalidOperationException("busy");

    [Fact]
    public async Task A_hash_verifies_its_password_only()
    {
        var hash = await HashAsync(_hasher, "correct horse");

        Assert.Equal((16, 32, 1000), (hash.Salt.Length, hash.Hash.Length, hash.Iterations));
        Assert.True(await _hasher.VerifyAsync("correct horse", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("correct horsf", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("correct horse", _hasher.Decoy, CancellationToken.None));
    }

    [Fact]
    public async Task The_same_password_gets_a_new_salt_every_time()
    {
        var first = await HashAsync(_hasher, "same");
        var second = await HashAsync(_hasher, "same");

        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
    }

    [Fact]
    public async Task A_stored_hash_is_checked_with_its_own_iteration_count()
    {
        using var older = new PasswordHasher(iterations: 500);
        var hash = await HashAsync(older, "kept");

        Assert.True(await _hasher.VerifyAsync("kept", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("kept", hash with { Iterations = 1000 }, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("kept", new PasswordHash(hash.Salt, hash.Hash[..16], 500), CancellationToken.None));
    }

    [Fact]
    public async Task Past_its_lane_a_new_hash_is_refused_at_once_and_a_login_is_checked_beside_the_hashing()
    {
        // Two hashes wait behind the one in the lane, so the last of them ends three hashing times
        // in: a login checked beside the lane ends after one, with room for a loaded machine.
        using var slow = new PasswordHasher(iterations: 1_500_000, registrationSlots: 1, registrationQueue: 2);
        var hashing = slow.TryHashAsync("first", CancellationToken.None);
        var waiting = slow.TryHashAsync("second", CancellationToken.None);
        var last = slow.TryHashAsync("third", CancellationToken.None);

        var refused = slow.TryHashAsync("fourth", CancellationToken.None);
        var login = slow.VerifyAsync("first", slow.Decoy, CancellationToken.None);

        Assert.True(refused.IsCompletedSuccessfully);
        Assert.Null(await refused);
        Assert.Same(login, await Task.WhenAny(login, last));
        Assert.NotNull(await hashing);
        Assert.NotNull(await waiting);
        Assert.NotNull(await last);
        Assert.NotNull(await slow.TryHashAsync("after the flood", CancellationToken.None));
    }
}
