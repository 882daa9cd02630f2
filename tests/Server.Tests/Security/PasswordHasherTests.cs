using Server.Security;
using Server.Storage;

namespace Server.Tests.Security;

public sealed class PasswordHasherTests : IDisposable
{
    private readonly PasswordHasher _hasher = new(iterations: 1000);

    public void Dispose() => _hasher.Dispose();

    [Fact]
    public async Task A_hash_verifies_its_password_only()
    {
        var hash = await _hasher.HashAsync("correct horse", CancellationToken.None);

        Assert.Equal((16, 32, 1000), (hash.Salt.Length, hash.Hash.Length, hash.Iterations));
        Assert.True(await _hasher.VerifyAsync("correct horse", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("correct horsf", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("correct horse", _hasher.Decoy, CancellationToken.None));
    }

    [Fact]
    public async Task The_same_password_gets_a_new_salt_every_time()
    {
        var first = await _hasher.HashAsync("same", CancellationToken.None);
        var second = await _hasher.HashAsync("same", CancellationToken.None);

        Assert.NotEqual(first.Salt, second.Salt);
        Assert.NotEqual(first.Hash, second.Hash);
    }

    [Fact]
    public async Task A_stored_hash_is_checked_with_its_own_iteration_count()
    {
        using var older = new PasswordHasher(iterations: 500);
        var hash = await older.HashAsync("kept", CancellationToken.None);

        Assert.True(await _hasher.VerifyAsync("kept", hash, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("kept", hash with { Iterations = 1000 }, CancellationToken.None));
        Assert.False(await _hasher.VerifyAsync("kept", new PasswordHash(hash.Salt, hash.Hash[..16], 500), CancellationToken.None));
    }
}
