using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace Server.Security;

/// <summary>
/// Random 32-byte tokens that stand for a value until they expire: session tokens for players,
/// one-time tickets for seats. Each owner (a player) holds at most one: a new token replaces the
/// owner's old one. At most <c>capacity</c> owners hold live tokens; when that many do, a new
/// owner is refused rather than another owner's token dropped. Thread-safe.
/// </summary>
public sealed class TokenBook<T>
{
    public const int TokenSize = 32;

    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;
    private readonly int _capacity;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> _byOwner = [];

    // Issue order is expiry order, since every token lives equally long. Replaced and redeemed
    // tokens stay here until they come up, or until the queue is rebuilt for holding too many.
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

    /// <summary>
    /// A new token of <paramref name="owner"/> for <paramref name="value"/>, replacing the owner's
    /// old one; false when <c>capacity</c> other owners hold live tokens.
    /// </summary>
    public bool TryIssue(long owner, T value, [NotNullWhen(true)] out byte[]? token)
    {
        var now = _time.GetUtcNow();
        lock (_lock)
        {
            Prune(now);
            if (_byOwner.Remove(owner, out var old))
            {
                _entries.Remove(old);
            }
            else if (_entries.Count >= _capacity)
            {
                token = null;
                return false;
            }
            token = RandomNumberGenerator.GetBytes(TokenSize);
            var key = Convert.ToHexString(token);
            _entries[key] = new Entry(owner, value, now + _lifetime);
            _byOwner[owner] = key;
            _order.Enqueue(key);
            return true;
        }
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
                Forget(key, entry);
            }
            value = entry.Value;
            return true;
        }
    }

    private void Forget(string key, Entry entry)
    {
        _entries.Remove(key);
        _byOwner.Remove(entry.Owner);
    }

    private void Prune(DateTimeOffset now)
    {
        while (_order.TryPeek(out var oldest))
        {
            if (_entries.TryGetValue(oldest, out var entry))
            {
                if (entry.Expires > now)
                {
                    break;
                }
                Forget(oldest, entry);
            }
            _order.Dequeue();
        }
        if (_order.Count > (2 * _entries.Count) + 64)
        {
            var live = _order.Where(_entries.ContainsKey).ToList();
            _order.Clear();
            live.ForEach(_order.Enqueue);
        }
    }

    private readonly record struct Entry(long Owner, T Value, DateTimeOffset Expires);
}
