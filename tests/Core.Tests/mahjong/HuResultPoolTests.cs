/*
 * Checks the pool of HP_Result records: PopPacket hands one out, DropPacket takes it back, and
 * CreatePool refills the pool to MaxPoolSize. The pool belongs to the thread and outlives a test,
 * so the tests call CreatePool before they count or compare records.
 */
using Frame.Game.Lobby;

namespace Core.Tests.Mahjong;

public class HuResultPoolTests
{
    [Fact]
    public void CreatePool_replaces_the_idle_records_with_a_full_set()
    {
        HP_Result held = HuResultPool.PopPacket();
        HuResultPool.CreatePool();
        // The pool is already full here, so the returned record is turned away; popping the full
        // set below must not bring it up.
        HuResultPool.DropPacket(held);

        Assert.Equal(HuResultPool.MaxPoolSize, HuResultPool.Count);
        Assert.DoesNotContain(held, Enumerable.Range(0, HuResultPool.MaxPoolSize).Select(_ => HuResultPool.PopPacket()));
    }

    [Fact]
    public void PopPacket_hands_out_cleared_records_in_the_order_they_were_dropped()
    {
        HuResultPool.CreatePool();
        // Empties the pool, so that the next two pops can return nothing but the two records
        // dropped below.
        for (int i = 0; i < HuResultPool.MaxPoolSize; i++)
        {
            HuResultPool.PopPacket();
        }

        var first = new HP_Result { byHuType = 5 };
        var second = new HP_Result();

        HuResultPool.DropPacket(first);
        HuResultPool.DropPacket(second);

        HP_Result popped = HuResultPool.PopPacket();
        Assert.Same(first, popped);
        Assert.Equal(0, popped.byHuType);
        Assert.Same(second, HuResultPool.PopPacket());
        // Both dropped records are out again, so this pop finds the pool empty and has to make a
        // new one.
        HP_Result made = HuResultPool.PopPacket();
        Assert.NotSame(first, made);
        Assert.NotSame(second, made);
    }

    [Fact]
    public void DropPacket_keeps_no_more_than_the_pool_size()
    {
        HuResultPool.CreatePool();
        var extra = new HP_Result();

        HuResultPool.DropPacket(extra);

        Assert.Equal(HuResultPool.MaxPoolSize, HuResultPool.Count);
        Assert.DoesNotContain(extra, Enumerable.Range(0, HuResultPool.MaxPoolSize).Select(_ => HuResultPool.PopPacket()));
    }

    [Fact]
    public void Each_thread_has_a_pool_of_its_own()
    {
        HuResultPool.CreatePool();
        HuResultPool.PopPacket();

        // Starts at a value that no count can have, so a thread that never stored its result fails
        // the test.
        int otherThreadCount = -1;
        var thread = new Thread(() =>
        {
            HuResultPool.CreatePool();
            otherThreadCount = HuResultPool.Count;
        });
        thread.Start();
        thread.Join();

        Assert.Equal(HuResultPool.MaxPoolSize, otherThreadCount);
        // The other thread's refill must leave this pool one short, as the pop above left it.
        Assert.Equal(HuResultPool.MaxPoolSize - 1, HuResultPool.Count);
    }
}
