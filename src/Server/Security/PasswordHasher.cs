using System.Security.Cryptography;
using Server.Storage;

namespace Server.Security;

/// <summary>
/// Salted PBKDF2-SHA256. Hashing is deliberately slow, so at most one hash per core runs at a time
/// and the rest wait without holding threads; a flood of logins cannot take the whole machine.
/// A stored hash keeps its own iteration count, so raising <see cref="Iterations"/> applies to new
/// passwords without locking out old ones.
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    public const int SaltSize = 16;
    public const int HashSize = 32;

    private readonly SemaphoreSlim _gate = new(Environment.ProcessorCount, Environment.ProcessorCount);

    public PasswordHasher(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        Iterations = iterations;
        // Unknown accounts are checked against this, so they take as long as known ones.
        Decoy = new PasswordHash(new byte[SaltSize], new byte[HashSize], iterations);
    }

    public int Iterations { get; }

    /// <summary>A hash no password matches in practice, for answering unknown accounts in the usual time.</summary>
    public PasswordHash Decoy { get; }

    public Task<PasswordHash> HashAsync(string password, CancellationToken cancellationToken) =>
        RunGatedAsync(
            () =>
            {
                var salt = RandomNumberGenerator.GetBytes(SaltSize);
                return new PasswordHash(salt, Derive(password, salt, Iterations), Iterations);
            },
            cancellationToken);

    public Task<bool> VerifyAsync(string password, PasswordHash stored, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return RunGatedAsync(
            () => stored.Hash.Length == HashSize
                && CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash),
            cancellationToken);
    }

    public void Dispose() => _gate.Dispose();

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, HashSize);

    private async Task<T> RunGatedAsync<T>(Func<T> work, CancellationToken cancellationToken)
    {
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return await Task.Run(work, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _gate.Release();
        }
    }
}
