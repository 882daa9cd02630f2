/*
 * Checks the two static pools for order of reuse, capacity, thread use and the state of what they
 * hand out. The theories reach both pools through the delegates of PoolUnderTest, while the facts
 * call one pool directly. Pool contents outlive a test, so each test first refills its pool, and
 * most then drain it so that the next pop is predictable.
 */
using System.Collections.Concurrent;
using Frame.Game.Services;
using Frame.Game.Services.NetPacket;
using Frame.Game.Utility;

namespace Core.Tests.Net;

/// <summary>Behaviour that the buffer pool and the packet pool share.</summary>
[Collection(SharedPools.Name)]
public sealed class PoolTests
{
    /// <summary>
    /// Drop casts its argument, so pass it only objects that came from Make or Pop of the same
    /// case.
    /// </summary>
    public sealed record PoolUnderTest(string Name, int MaxPoolSize, Action Create, Func<object> Pop, Action<object> Drop, Func<object> Make)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<PoolUnderTest> Pools =>
    [
        new PoolUnderTest(
            nameof(ByteBufferPool),
            ByteBufferPool.MaxPoolSize,
            ByteBufferPool.CreatePool,
            ByteBufferPool.PopPacket,
            o => ByteBufferPool.DropPacket((ByteBuffer)o),
            () => new ByteBuffer()),
        new PoolUnderTest(
            nameof(NetPacketPool),
            NetPacketPool.MaxPoolSize,
            NetPacketPool.CreatePool,
            () => NetPacketPool.PopPacket(Packet.enPacketType.Network),
            o => NetPacketPool.DropPacket((Packet)o),
            () => new Packet()),
    ];

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_full_pool_lets_a_dropped_object_go(PoolUnderTest pool)
    {
        pool.Create();
        var extra = pool.Make();

        // The pool already holds MaxPoolSize objects, so this one must be discarded. Had it been
        // queued, it would come out last, which is why one pop more than MaxPoolSize follows.
        pool.Drop(extra);
        var popped = Enumerable.Range(0, pool.MaxPoolSize + 1).Select(_ => pool.Pop()).ToList();

        Assert.Equal(pool.MaxPoolSize + 1, popped.Distinct().Count());
        Assert.DoesNotContain(extra, popped);
    }

    [Theory]
    [MemberData(nameof(Pools))]
    public void Dropped_objects_come_back_oldest_first_and_an_empty_pool_makes_new_ones(PoolUnderTest pool)
    {
        pool.Create();
        // ToHashSet runs the lazy query, which drains the pool and remembers what was in it, so
        // the next pop has to make a new object.
        var filled = Enumerable.Range(0, pool.MaxPoolSize).Select(_ => pool.Pop()).ToHashSet();
        var first = pool.Make();
        var second = pool.Make();

        var fresh = pool.Pop();
        pool.Drop(first);
        pool.Drop(second);

        Assert.DoesNotContain(fresh, filled);
        Assert.Same(first, pool.Pop());
        Assert.Same(second, pool.Pop());
        Assert.DoesNotContain(pool.Pop(), new[] { first, second, fresh });
    }

    [Theory]
    [MemberData(nameof(Pools))]
    public void An_object_is_never_handed_to_two_takers_at_once(PoolUnderTest pool)
    {
        pool.Create();
        // Compares by identity, so two different objects with equal contents don't count as one.
        var owned = new ConcurrentDictionary<object, bool>(ReferenceEqualityComparer.Instance);
        var doubleHandouts = 0;

        Parallel.For(0, 8, worker =>
        {
            for (var i = 0; i < 5_000; i++)
            {
                var item = pool.Pop();
                if (!owned.TryAdd(item, true))
                {
                    Interlocked.Increment(ref doubleHandouts);
                }
                // The entry must go before the drop: once dropped, the object may be popped by
                // another worker, whose TryAdd would fail and count a false double handout.
                owned.TryRemove(item, out _);
                pool.Drop(item);
            }
        });

        Assert.Equal(0, doubleHandouts);
    }

    [Fact]
    public void Popped_buffers_are_cleared_whatever_their_last_owner_left()
    {
        EmptyBufferPool();
        // Length, position and content all differ from those of an empty buffer, so a missed reset
        // of any of them shows up.
        var used = new ByteBuffer([1, 2, 3]) { Position = 2 };
        ByteBufferPool.DropPacket(used);

        var popped = ByteBufferPool.PopPacket();

        Assert.Same(used, popped);
        Assert.Equal(0, popped.Length);
        Assert.Equal(0, popped.Position);
        Assert.Equal(0, popped.Get(0));
    }

    public static TheoryData<bool> PooledOrNew => [true, false];

    [Theory]
    [MemberData(nameof(PooledOrNew))]
    public void Buffers_popped_with_data_hold_exactly_that_data(bool pooled)
    {
        EmptyBufferPool();
        if (pooled)
        {
            // Two pops follow, so two buffers are queued. Each holds more bytes than the new data,
            // so leftover nines would show in the result.
            ByteBufferPool.DropPacket(new ByteBuffer([9, 9, 9, 9]));
            ByteBufferPool.DropPacket(new ByteBuffer([9, 9, 9, 9]));
        }

        // The second argument limits the copy: two of the three bytes arrive, giving 1, 2.
        var part = ByteBufferPool.PopPacket([1, 2, 3], 2);
        var whole = ByteBufferPool.PopPacket([4, 5, 6]);

        Assert.Equal([1, 2], part.ToByteArray());
        Assert.Equal([4, 5, 6], whole.ToByteArray());
        Assert.Equal(0, whole.Position);
    }

    [Fact]
    public void Popped_packets_are_reset_and_of_the_requested_type()
    {
        NetPacketPool.CreatePool();
        // ToList forces the pops; without it the query would never run and the pool would stay
        // full.
        _ = Enumerable.Range(0, NetPacketPool.MaxPoolSize).Select(_ => NetPacketPool.PopPacket(Packet.enPacketType.Network)).ToList();
        var used = new Packet { HeadSize = 48, Data = [1], MainCmd = 7, SubCmd = 8 };
        NetPacketPool.DropPacket(used);

        var popped = NetPacketPool.PopPacket(Packet.enPacketType.Internal);
        // The pool is empty again, so this packet is new: the requested type has to be set on both
        // paths.
        var fresh = NetPacketPool.PopPacket(Packet.enPacketType.Internal);

        Assert.Same(used, popped);
        Assert.Equal((Packet.enPacketType.Internal, 0u, (byte[]?)null, 0u, 0u), (popped.PacketType, popped.HeadSize, popped.Data, popped.MainCmd, popped.SubCmd));
        Assert.Equal(Packet.enPacketType.Internal, fresh.PacketType);
    }

    [Fact]
    public void Packets_are_assembled_little_endian_even_in_a_buffer_dropped_in_the_other_mode()
    {
        EmptyBufferPool();
        // The only buffer in the pool, so it is the one the next pop returns, with its order
        // already changed.
        ByteBufferPool.DropPacket(new ByteBuffer { Order = ByteOrder.ByteOrder_LITTLE_ENDIAN });
        var builder = new PacketBuilder(AesCbcCipher.Instance) { EnableEncrypt = false };

        var wire = builder.ToBytes(new Packet { MainCmd = 0x01020304, SubCmd = 5, Data = [6] })!;

        // The payload starts after the 32-byte header and is comparable as plain bytes because
        // encryption is off. It takes 12 + 1 = 13 bytes, so the length field at offset 12 must
        // read 45.
        Assert.Equal(WireBytes.Payload(0x01020304, 5, [6]), wire[32..]);
        Assert.Equal((uint)wire.Length, WireBytes.Field(wire, 12));
    }

    /// <summary>
    /// Fills the pool, then pops MaxPoolSize buffers without returning them, so that a buffer
    /// dropped next is also the next one popped.
    /// </summary>
    private static void EmptyBufferPool()
    {
        ByteBufferPool.CreatePool();
        for (var i = 0; i < ByteBufferPool.MaxPoolSize; i++)
        {
            ByteBufferPool.PopPacket();
        }
    }
}
