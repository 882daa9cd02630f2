using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Server.Connections;

/// <summary>
/// The transport's buffers: blocks of <see cref="BlockSize"/> bytes outside the managed heap, reused.
/// The transport's own pool allocates pinned arrays, and when a crowd connects at once (thousands of
/// sockets, two pipes each) those arrays overrun the collector's budget for large and pinned objects
/// and stop the whole server for a full collection while the first tables play. Blocks here cost the
/// collector nothing and need no pinning for socket calls. Every <see cref="TrimInterval"/> the pool
/// frees what it held beyond the most that was rented at once in that interval, so a burst's
/// memory goes back once the burst is over. Thread-safe.
/// </summary>
internal sealed class NativeBlockMemoryPool : MemoryPool<byte>
{
    public const int BlockSize = 4096;

    public static readonly TimeSpan TrimInterval = TimeSpan.FromSeconds(10);

    private readonly ConcurrentStack<Block> _free = new();
    private readonly ITimer _trimTimer;
    private int _rented;
    private int _peakRented;
    private volatile bool _disposed;

    public NativeBlockMemoryPool(TimeProvider time)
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

    /// <summary>Frees the blocks held beyond the interval's peak of rented blocks, and starts a new interval.</summary>
    public void Trim()
    {
        var rented = Volatile.Read(ref _rented);
        var peak = Interlocked.Exchange(ref _peakRented, rented);
        for (var excess = rented + _free.Count - peak; excess > 0 && _free.TryPop(out var block); excess--)
        {
            block.Free();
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
        while (_free.TryPop(out var block))
        {
            block.Free();
        }
    }

    private void Return(Block block)
    {
        Interlocked.Decrement(ref _rented);
        if (_disposed)
        {
            block.Free();
            return;
        }
        _free.Push(block);
        // A block returned while Dispose was emptying the stack would otherwise stay allocated.
        if (_disposed && _free.TryPop(out var late))
        {
            late.Free();
        }
    }

    /// <summary>One block; returning it twice is ignored, so a double dispose cannot hand it out twice.</summary>
    private sealed unsafe class Block(NativeBlockMemoryPool pool) : MemoryManager<byte>
    {
        private readonly byte* _pointer = (byte*)NativeMemory.AlignedAlloc(BlockSize, 64);
        private int _rented;

        public void MarkRented() => Volatile.Write(ref _rented, 1);

        public void Free() => NativeMemory.AlignedFree(_pointer);

        public override Span<byte> GetSpan() => new(_pointer, BlockSize);

        public override MemoryHandle Pin(int elementIndex = 0)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, BlockSize);
            return new MemoryHandle(_pointer + elementIndex);
        }

        public override void Unpin()
        {
        }

        protected override void Dispose(bool disposing)
        {
            if (Interlocked.Exchange(ref _rented, 0) == 1)
            {
                pool.Return(this);
            }
        }
    }
}
