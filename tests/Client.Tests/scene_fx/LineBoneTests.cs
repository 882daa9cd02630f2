/*
 * Checks the lightning bolt that LineBone writes into a LineRenderer on each running frame: its
 * point count, fixed ends, midpoint offsets and behaviour when paused. Bolt places two end objects
 * and a line with the component, a test adjusts the settings, and an engine step generates the
 * points. Positions copies them out so that two frames can be compared.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Mirel.SceneFx;

namespace Client.Tests.SceneFx;

public sealed class LineBoneTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(15f, 1f, 5)] // two levels: 15 and 1.5
    [InlineData(0.5f, 1f, 2)] // below the detail: the straight segment
    [InlineData(150f, 1f, 9)] // three levels
    public void The_bolt_has_two_to_the_levels_segments(float displacement, float detail, int points)
    {
        // Halving repeats while the displacement is not below the detail, and the displacement
        // falls to a tenth per level. For 150 the levels are 150, 15 and 1.5, giving 2 × 2 × 2 = 8
        // segments and 9 points.
        var (bolt, line) = Bolt(new Vector3(-10f, 0f, 0f), new Vector3(10f, 0f, 0f));
        bolt.displacement = displacement;
        bolt.detail = detail;
        _engine.Step();
        Assert.Equal(points, line.positionCount);
        Assert.Equal(new Vector3(-10f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(10f, 0f, 0f), line.GetPosition(points - 1));
    }

    [Fact]
    public void Midpoints_move_by_the_offsets_and_up_to_half_the_displacement()
    {
        var (bolt, line) = Bolt(Vector3.Zero, new Vector3(10f, 0f, 0f));
        // A detail of 10 stops after the first level, as 1.5 lies below it, which leaves a single
        // midpoint at index 1.
        bolt.detail = 10f;
        bolt.yOffset = 2f;
        bolt.random = () => 1f;
        _engine.Step();
        // The plain midpoint is (5, 0, 0). A random value of 1 moves each axis by half the initial
        // displacement of 15, so 7.5, and yOffset adds 2 to Y.
        Assert.Equal(new Vector3(5f + 7.5f, 2f + 7.5f, 7.5f), line.GetPosition(1));
    }

    [Fact]
    public void A_paused_game_leaves_the_last_bolt_as_it_was()
    {
        var (_, line) = Bolt(Vector3.Zero, new Vector3(10f, 0f, 0f));
        _engine.Step();
        // A copy is needed, since the renderer's own points change with the next bolt.
        var before = Positions(line);
        Time.timeScale = 0f;
        _engine.Step(3);
        Assert.Equal(before, Positions(line));
        // The time scale is static, so it is put back here; the step after it also shows that the
        // bolt resumes.
        Time.timeScale = 1f;
        _engine.Step();
        Assert.NotEqual(before, Positions(line));
    }

    [Fact]
    public void Without_ends_the_bolt_jitters_around_the_origin()
    {
        var go = new SceneObject("bolt");
        var line = go.AddComponent<LineRenderer>();
        go.AddComponent<LineBone>();
        _engine.Step();
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // The bound is the sum of the largest shifts of both levels: 15 / 2 + 1.5 / 2 = 8.25 on
        // each axis.
        Assert.All(Positions(line), p => Assert.True(MathF.Abs(p.X) <= 8.25f && MathF.Abs(p.Y) <= 8.25f && MathF.Abs(p.Z) <= 8.25f));
    }

    private static Vector3[] Positions(LineRenderer line)
    {
        var positions = new Vector3[line.positionCount];
        line.GetPositions(positions);
        return positions;
    }

    private static (LineBone Bolt, LineRenderer Line) Bolt(Vector3 from, Vector3 to)
    {
        var start = new SceneObject("seat").Transform;
        start.Position = from;
        var end = new SceneObject("tile").Transform;
        end.Position = to;
        var go = new SceneObject("bolt");
        var line = go.AddComponent<LineRenderer>();
        var bolt = go.AddComponent<LineBone>();
        bolt.start = start;
        bolt.target = end;
        return (bolt, line);
    }
}
