using System.Buffers;
using System.Collections.Concurrent;

namespace Server.Connections;

/// <summary>
/// The transport's buffers: arrays of <see cref="BlockSize"/> bytes, reused. The transport's own pool
/// allocates them pinned, and when a crowd connects at once (thousands of sockets, two pipes each)
/// those arrays overrun the collector's budget for large and pinned objects and stop the whole
/// server for a full collection while the first tables play. Arrays here are ordinary small
/// objects (the transport sends from arrays, so the blocks must be arrays; a socket call pins its
/// buffer for the call). Every <see cref="TrimInterval"/> the pool lets go of what it held beyond
/// the most that was rented at once in that interval, so a burst's memory goes back to the
/// collector once the burst is over. Thread-safe.
/// </summary>
internal sealed class ArrayBlockMemoryPool : MemoryPool<byte>
{
    public const int BlockSize = 4096;

    public static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(10);

    private readonly ConcurrentStack<Block> _free = new();
    private readonly ITimer _trimTimer;
    private int _rented;
    private int _peakRented;
    private volatile bool _disposed;

    public ArrayBlockMemoryPool(TimeProvider time)
    {
        _trimTimer = time.CreateTimer(_ => Trim(), null, TrimInterval, TrimInterval);
    }

    public override int MaxBufferSize => BlockSize;

    /// <summary>Blocks waiting in the pool.</summary>
    public int FreeCount => _free.Count;

    /// <summary>Blocks handed out and not yet returned.</summary>
    public int RentedCount => Volatile.Read(ref _rented);

    public override IMemoryOwner<byte> Rent(int minBufferSize = -1)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minBufferSize, BlockSize);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var block = _free.TryPop(out var pooled) ? pooled : new Block(this);
        block.MarkRented();
        var rented = Interlocked.Increment(ref _rented);
        for (var peak = Volatile.Read(ref _peakRented); rented > peak; peak = Volatile.Read(ref _peakRented))
        {
            if (Interlocked.CompareExchange(ref _peakRented, rented, peak) == peak)
            {
                break;
            }
        }
        return block;
    }

    /// <summary>Lets go of the blocks held beyond the interval's peak of rented blocks, and starts a new interval.</summary>
    public void Trim()
    {
        var rented = Volatile.Read(ref _rented);
        var peak = Interlocked.Exchange(ref _peakRented, rented);
        var excess = rented + _free.Count - peak;
        while (excess-- > 0 && _free.TryPop(out _))
        {
            // Dropped: the collector takes it.
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (!disposing || _disposed)
        {
            return;
        }
        _disposed = true;
        _trimTimer.Dispose();
        _free.Clear();
    }

    private void Return(Block block)
    {
        Interlocked.Decrement(ref _rented);
        if (!_disposed)
        {
            _free.Push(block);
        }
    }

    /// <summary>One block; returning it twice is ignored, so a double dispose cannot hand it out twice.</summary>
    private sealed class Block(ArrayBlockMemoryPool pool) : IMemoryOwner<byte>
    {
        private int _rented;

        public Memory<byte> Memory { get; } = new byte[BlockSize];

        public void MarkRented() => Volatile.Write(ref _rented, 1);

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _rented, 0) == 1)
            {
                pool.Return(this);
            }
        }
    }
}
