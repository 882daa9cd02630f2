/*
 * Checks the point list of a line renderer and the bounds worked out from it. The first test
 * changes the list through positionCount, SetPosition and SetPositions, and reads it back; the
 * second compares bounds in world and local space.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Points_grow_and_shrink_with_the_count_and_are_set_one_by_one_or_all_at_once()
    {
        var line = new SceneObject("Bolt").AddComponent<LineRenderer>();
        line.positionCount = 3;
        line.SetPosition(2, new Vector3(1f, 2f, 3f));
        // Growing keeps the points already set and fills the new place with zero.
        line.positionCount = 4;

        Assert.Equal([Vector3.Zero, Vector3.Zero, new(1f, 2f, 3f), Vector3.Zero], line.PositionSpan.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));

        // This replaces the whole list, so the count drops from 4 to 2.
        line.SetPositions([Vector3.One, Vector3.UnitX]);
        var into = new Vector3[5];
        // The buffer may be larger than the list; the result says how many entries were filled.
        Assert.Equal(2, line.GetPositions(into));
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        line.positionCount = 1;
        Assert.Equal([Vector3.One], line.PositionSpan.ToArray());
    }

    [Fact]
    public void Bounds_hold_the_points_in_world_space_widened_by_half_the_wider_end()
    {
        var obj = new SceneObject("Bolt");
        obj.Transform.Position = new Vector3(10f, 0f, 0f);
        var line = obj.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 0f)]);
        line.startWidth = 0.5f;
        line.endWidth = 1f;

        // Points are in world space by default, so the object's x of 10 plays no part. The wider
        // end is 1, which pushes the minimum out by 0.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), line.bounds.min);
        line.useWorldSpace = false;
        // Now the points follow the object: 10 + 4 + 0.5 = 14.5.
        Assert.Equal(new Vector3(14.5f, 2.5f, 0.5f), line.bounds.max);
    }
}
