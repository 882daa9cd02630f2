using System.Security.Cryptography;

namespace Server.Security;

/// <summary>
/// Random 32-byte tokens that stand for a value until they expire: session tokens for players,
/// one-time tickets for seats. At most <c>capacity</c> tokens are held; beyond that the oldest go
/// first. Thread-safe.
/// </summary>
public sealed class TokenBook<T>
{
    public const int TokenSize = 32;

    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private readonly int _capacity;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    // Insertion order is expiry order, since every token lives equally long.
    private readonly Queue<string> _order = new();

    public TokenBook(TimeProvider time, TimeSpan lifetime, int capacity)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(lifetime, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _time = time;
        _lifetime = lifetime;
        _capacity = capacity;
    }

    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _entries.Count;
            }
        }
    }

    public byte[] Issue(T value)
    {
        var token = RandomNumberGenerator.GetBytes(TokenSize);
        var key = Convert.ToHexString(token);
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            Prune(now);
            while (_entries.Count >= _capacity && _order.TryDequeue(out var oldest))
            {
                _entries.Remove(oldest);
            }
            _entries[key] = new Entry(value, now + _lifetime);
            _order.Enqueue(key);
        }
        return token;
    }

    /// <summary>The value of a token that is known and not expired; the token stays valid.</summary>
    public bool TryPeek(ReadOnlySpan<byte> token, out T value) => TryGet(token, remove: false, out value);

    /// <summary>As <see cref="TryPeek"/>, and the token is spent: it never answers again.</summary>
    public bool TryRedeem(ReadOnlySpan<byte> token, out T value) => TryGet(token, remove: true, out value);

    private bool TryGet(ReadOnlySpan<byte> token, bool remove, out T value)
    {
        value = default!;
        if (token.Length != TokenSize)
        {
            return false;
        }
        var key = Convert.ToHexString(token);
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            if (!_entries.TryGetValue(key, out var entry) || entry.Expires <= now)
            {
                return false;
            }
            if (remove)
            {
                // The key stays in the order queue until it comes up; removing it there would cost a scan.
                _entries.Remove(key);
            }
            value = entry.Value;
            return true;
        }
    }

    private void Prune(DateTimeOffset now)
    {
        while (_order.TryPeek(out var oldest))
        {
            if (_entries.TryGetValue(oldest, out var entry) && entry.Expires > now)
            {
                return;
            }
            _order.Dequeue();
            _entries.Remove(oldest);
        }
    }

    private readonly record struct Entry(T Value, DateTimeOffset Expires);
}
