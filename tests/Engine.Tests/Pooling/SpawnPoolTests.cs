/*
 * Checks that spawn pools are found by name and that they reuse despawned copies. A copy goes from
 * Spawn to Despawn, waits inactive under the pool, and comes back from a later Spawn of the same
 * template. The two templates are created in the fresh engine that each test gets, after the
 * engine field, because field initialisers run in order.
 */
using Engine.Core;
using Engine.Pooling;

namespace Engine.Tests.Pooling;

public sealed class SpawnPoolTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly SceneObject _tile = SceneObject.CreateTemplate("Tile");
    private readonly SceneObject _dice = SceneObject.CreateTemplate("Dice");

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Pools_are_found_by_name_until_destroyed()
    {
        var created = SpawnPools.Create("Mahjong");
        var named = new SceneObject("pools");
        // The object stays inactive until poolName is set, so the pool first becomes active with
        // its name already in place.
        named.SetActive(false);
        var fromScene = named.AddComponent<SpawnPool>();
        fromScene.poolName = "Effects";
        named.SetActive(true);

        Assert.Same(created, SpawnPools.Get("Mahjong"));
        Assert.Same(fromScene, SpawnPools.Get("Effects"));
        // Names are matched by case.
        Assert.Null(SpawnPools.Get("mahjong"));
        EngineObject.Destroy(created.SceneObject);
        // Destroy is carried out as the engine steps, so the name is looked up only after a frame.
        _engine.Step();
        Assert.Null(SpawnPools.Get("Mahjong"));
        Assert.Equal(["Effects"], SpawnPools.Names);
    }

    [Fact]
    public void A_despawned_copy_is_parked_inactive_and_handed_out_again_for_its_own_template()
    {
        var pool = SpawnPools.Create("Mahjong");
        var table = new SceneObject("Table");

        var first = pool.Spawn(_tile, table.Transform);
        Assert.True(first.ActiveInHierarchy);
        Assert.Same(table.Transform, first.Transform.Parent);
        Assert.Equal("Tile", first.Name);
        Assert.True(pool.IsSpawned(first));

        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Transform, first.Transform.Parent);
        Assert.Equal(1, pool.ParkedCount(_tile));
        // A copy that is already parked is refused with false, so it cannot be parked twice.
        Assert.False(pool.Despawn(first));

        // A tile is parked at this point, yet a request for another template must not receive it.
        var dice = pool.Spawn(_dice);
        Assert.NotSame(first, dice);
        Assert.Same(first, pool.Spawn(_tile, table.Transform));
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(2, pool.SpawnedCount);
        // The only parked tile went out again above, so the pool has to make a new copy.
        Assert.NotSame(first, pool.Spawn(_tile));
    }

    [Fact]
    public void A_parked_copy_destroyed_elsewhere_is_not_handed_out()
    {
        var pool = SpawnPools.Create("Mahjong");
        var copy = pool.Spawn(_tile);
        pool.Despawn(copy);
        // The pool is not told of this, so Spawn has to notice the dead copy itself.
        EngineObject.DestroyImmediate(copy);

        var next = pool.Spawn(_tile);
        Assert.NotSame(copy, next);
        Assert.False(next.IsNull());
    }

    [Fact]
    public void Each_engine_has_its_own_pools()
    {
        SpawnPools.Create("Mahjong");
        // Dispose runs again after the test, so a second call on the same engine must be harmless.
        _engine.Dispose();
        using var next = new TestEngine();
        Assert.Null(SpawnPools.Get("Mahjong"));
    }
}
