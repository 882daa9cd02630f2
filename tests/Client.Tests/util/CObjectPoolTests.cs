/*
 * Checks that CObjectPool draws ids from one counter shared by all types and looks objects up by
 * id and type. A single test follows an entry from creation through replacement to removal, with a
 * test engine alive throughout.
 */
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class CObjectPoolTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Ids_count_from_100_across_every_type_and_objects_are_registered_under_them()
    {
        // Taking an id without an object still uses it up, so the next objects get 101 and 102.
        // The exact numbers hold only if no id was taken before.
        Assert.Equal(100, CObjectPool.GetObjectId());
        var created = CObjectPool.CreateObject<Entry>(out var id);
        var other = CObjectPool.CreateObject<OtherEntry>(out var otherId);
        Assert.Equal((101, 102), (id, otherId));
        Assert.Same(created, CObjectPool.GetObject<Entry>(101));
        Assert.Same(other, CObjectPool.GetObject<OtherEntry>(102));
        // The id exists but belongs to the other type, which gives null and not a cast error.
        Assert.Null(CObjectPool.GetObject<Entry>(102));

        var replacement = new Entry();
        CObjectPool.SetObject(101, replacement);
        Assert.Same(replacement, CObjectPool.GetObject<Entry>(101));
        Assert.True(CObjectPool.RemoveObject(101));
        Assert.Null(CObjectPool.GetObject<Entry>(101));
        // A second removal finds nothing and returns false.
        Assert.False(CObjectPool.RemoveObject(101));
    }

    private sealed class Entry;

    private sealed class OtherEntry;
}
