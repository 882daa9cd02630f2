/*
 * Checks the pool that hands out copies of a template object and takes them back. Spawn returns a
 * waiting copy or makes a new one, and Recycle either parks the copy in its pool or, where no pool
 * tracks it, destroys it. The tests cover a template without a pool, reuse, waiting copies that
 * were destroyed and clearing the pools. Some calls go through ObjectPool and others through
 * extension methods on the template.
 */
using System.Numerics;
using Engine.Core;
using Frame.Game.Utility;

namespace Client.Tests.Util;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the engine exists before the template is
    /// created.
    /// </summary>
    private readonly TestEngine _engine = new();
    private readonly Transform _template = SceneObject.CreateTemplate("tile").Transform;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Without_a_pool_a_spawn_is_an_untracked_copy_that_recycling_destroys()
    {
        var copy = ObjectPool.Spawn(_template, new Vector3(1, 2, 3));
        Assert.NotSame(_template, copy);
        Assert.Equal(new Vector3(1, 2, 3), copy.Position);
        ObjectPool.Recycle(copy);
        // The step lets the pending destruction take effect before the copy is checked.
        _engine.Step();
        Assert.True(copy.IsNull());
        Assert.Equal(0, ObjectPool.Count(_template));
    }

    [Fact]
    public void A_recycled_copy_waits_inactive_under_the_pool_and_is_spawned_again_in_place()
    {
        _template.CreatePool();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var first = _template.Spawn(new Vector3(5, 0, 0));
        Assert.True(first.SceneObject.ActiveInHierarchy);

        first.Recycle();
        Assert.Equal(1, _template.Count());
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(ObjectPool.Instance!.Transform, first.Parent);

        var again = ObjectPool.Spawn(_template, new Vector3(0, 7, 0), rotation);
        Assert.Same(first, again);
        // No parent was passed, so the copy leaves the pool object and its local position equals
        // the requested one.
        Assert.Null(again.Parent);
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 7, 0), again.LocalPosition);
        Assert.Equal(rotation, again.LocalRotation);
        Assert.Equal(0, _template.Count());

        // The only waiting copy is in use again, so the pool has to make another.
        var fresh = _template.Spawn();
        Assert.NotSame(first, fresh);
        fresh.Recycle();
        Assert.Equal(1, _template.Count());
    }

    [Fact]
    public void Copies_destroyed_while_waiting_are_skipped()
    {
        ObjectPool.CreatePool(_template);
        var a = ObjectPool.Spawn(_template);
        var b = ObjectPool.Spawn(_template);
        ObjectPool.Recycle(a);
        ObjectPool.Recycle(b);
        // Copy a dies while it waits in the pool, so the next spawn must pass over it and return
        // b.
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Same(b, ObjectPool.Spawn(_template));
    }

    [Fact]
    public void Clear_forgets_pools_and_spawned_copies_but_keeps_the_objects()
    {
        ObjectPool.CreatePool(_template);
        var waiting = ObjectPool.Spawn(_template);
        var spawned = ObjectPool.Spawn(_template);
        ObjectPool.Recycle(waiting);
        ObjectPool.Clear();
        Assert.Equal(0, ObjectPool.Count(_template));
        Assert.NotSame(waiting, ObjectPool.Spawn(_template));
        // Clear dropped the tracking of this copy, so recycling it destroys it as if no pool
        // existed. The waiting copy was only forgotten and stays alive.
        ObjectPool.Recycle(spawned);
        _engine.Step();
        Assert.False(waiting.IsNull());
        Assert.True(spawned.IsNull());
    }
}
