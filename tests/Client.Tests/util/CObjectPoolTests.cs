using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class CObjectPoolTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Ids_count_from_100_and_objects_are_registered_under_them()
    {
        Assert.Equal(100, CObjectPool<Entry>.GetObjectId());
        var created = CObjectPool<Entry>.CreateObject(out var id);
        Assert.Equal(101, id);
        Assert.Same(created, CObjectPool<Entry>.GetObject(101));

        var replacement = new Entry();
        CObjectPool<Entry>.SetObject(101, replacement);
        Assert.Same(replacement, CObjectPool<Entry>.GetObject(101));
        Assert.True(CObjectPool<Entry>.RemoveObject(101));
        Assert.Null(CObjectPool<Entry>.GetObject(101));
        Assert.False(CObjectPool<Entry>.RemoveObject(101));
    }

    private sealed class Entry;
}
