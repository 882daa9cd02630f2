using System.Runtime.InteropServices;
using Microsoft.Extensions.Time.Testing;
using Server.Connections;

namespace Server.Tests.Connections;

public class ArrayBlockMemoryPoolTests
{
    [Fact]
    public void A_returned_block_is_handed_out_again_whole()
    {
        using var pool = new ArrayBlockMemoryPool(new FakeTimeProvider());
        var first = pool.Rent();
        var memory = first.Memory;
        Assert.Equal(ArrayBlockMemoryPool.BlockSize, memory.Length);
        // The transport sends several blocks at once only from arrays.
        Assert.True(MemoryMarshal.TryGetArray<byte>(memory, out _));
        memory.Span.Fill(0xA5);
        using (memory.Pin())
        {
            Assert.All(memory.Span.ToArray(), b => Assert.Equal(0xA5, b));
        }
        first.Dispose();

        using var second = pool.Rent(100);
        Assert.Same(first, second);
        Assert.Equal(1, pool.RentedCount);
        Assert.Equal(0, pool.FreeCount);
    }

    [Fact]
    public void A_block_disposed_twice_goes_back_once()
    {
        using var pool = new ArrayBlockMemoryPool(new FakeTimeProvider());
        var block = pool.Rent();
        block.Dispose();
        block.Dispose();

        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(0, pool.RentedCount);
        using var a = pool.Rent();
        using var b = pool.Rent();
        Assert.NotSame(a, b);
    }

    [Fact]
    public void More_than_a_block_is_refused()
    {
        using var pool = new ArrayBlockMemoryPool(new FakeTimeProvider());
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Rent(ArrayBlockMemoryPool.BlockSize + 1));
    }

    [Fact]
    public void After_a_burst_the_interval_frees_what_was_held_beyond_its_peak()
    {
        var clock = new FakeTimeProvider();
        using var pool = new ArrayBlockMemoryPool(clock);
        var burst = Enumerable.Range(0, 50).Select(_ => pool.Rent()).ToList();
        burst.ForEach(b => b.Dispose());
        Assert.Equal(50, pool.FreeCount);

        // The interval of the burst: its peak was 50, so all of them may be needed again.
        clock.Advance(ArrayBlockMemoryPool.TrimInterval);
        Assert.Equal(50, pool.FreeCount);

        // A quiet interval with at most 5 rented at once keeps 5.
        var few = Enumerable.Range(0, 5).Select(_ => pool.Rent()).ToList();
        few.ForEach(b => b.Dispose());
        clock.Advance(ArrayBlockMemoryPool.TrimInterval);
        Assert.Equal(5, pool.FreeCount);

        // Blocks still rented count towards what is kept.
        var held = pool.Rent();
        clock.Advance(ArrayBlockMemoryPool.TrimInterval);
        Assert.Equal(0, pool.FreeCount);
        held.Dispose();
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void A_disposed_pool_refuses_rents_and_takes_back_what_was_rented()
    {
        var pool = new ArrayBlockMemoryPool(new FakeTimeProvider());
        var rented = pool.Rent();
        pool.Rent().Dispose();
        pool.Dispose();

        Assert.Equal(0, pool.FreeCount);
        Assert.Throws<ObjectDisposedException>(() => pool.Rent());
        rented.Dispose();
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(0, pool.RentedCount);
    }
}
