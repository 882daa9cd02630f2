using System.Security.Cryptography;
using Server.Storage;

namespace Server.Security;

/// <summary>
/// Salted PBKDF2-SHA256. Hashing is deliberately slow, so at most one hash per core runs at a time
/// and the rest wait without holding threads; a flood of logins cannot take the whole machine.
/// New hashes (registrations) have a lane of their own in front of that: at most
/// <c>registrationSlots</c> of them hash at once, at most <c>registrationQueue</c> more wait, and
/// past that <see cref="TryHashAsync"/> answers at once that the hasher is busy. So a flood of
/// registrations leaves the other cores to logins. A stored hash keeps its own iteration count,
/// so raising <see cref="Iterations"/> applies to new passwords without locking out old ones.
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    public const int SaltSize = 16;
    public const int HashSize = 32;

    private readonly SemaphoreSlim _gate = new(Environment.ProcessorCount, Environment.ProcessorCount);
    private readonly SemaphoreSlim _registrations;
    private readonly int _registrationLimit;
    private int _registrationsInLane;

    public PasswordHasher(int iterations, int registrationSlots = 2, int registrationQueue = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(registrationSlots, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(registrationQueue);
        Iterations = iterations;
        // Unknown accounts are checked against this, so they take as long as known ones.
        Decoy = new PasswordHash(new byte[SaltSize], new byte[HashSize], iterations);
        var slots = Math.Min(registrationSlots, Math.Max(1, Environment.ProcessorCount / 2));
        _registrations = new SemaphoreSlim(slots, slots);
        _registrationLimit = slots + registrationQueue;
    }

    public int Iterations { get; }

    /// <summary>A hash no password matches in practice, for answering unknown accounts in the usual time.</summary>
    public PasswordHash Decoy { get; }

    /// <summary>A new salted hash of <paramref name="password"/>; null, at once, when the registration lane is full.</summary>
    public async Task<PasswordHash?> TryHashAsync(string password, CancellationToken cancellationToken)
    {
        if (Interlocked.Increment(ref _registrationsInLane) > _registrationLimit)
        {
            Interlocked.Decrement(ref _registrationsInLane);
            return null;
        }
        try
        {
            await _registrations.WaitAsync(cancellationToken).ConfigureAwait(false);
            try
            {
                return await RunGatedAsync(
                    () =>
                    {
                        var salt = RandomNumberGenerator.GetBytes(SaltSize);
                        return new PasswordHash(salt, Derive(password, salt, Iterations), Iterations);
                    },
                    cancellationToken).ConfigureAwait(false);
            }
            finally
            {
                _registrations.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _registrationsInLane);
        }
    }

    public Task<bool> VerifyAsync(string password, PasswordHash stored, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return RunGatedAsync(
            () => stored.Hash.Length == HashSize
                && CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash),
            cancellationToken);
    }

    public void Dispose()
    {
        _gate.Dispose();
        _registrations.Dispose();
    }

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
