/*
 * Loads the effect prefabs from the packed resource set and runs them in a test engine with fixed
 * time steps. The first test spawns, despawns and respawns one pooled effect to show that nothing
 * of its first run is left; the second instantiates the table effects and checks the bolt's line
 * after one step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Pooling;
using Engine.Rendering;
using Mirel.SceneFx;
using Testing;

namespace Desktop.Tests.Content;

/// <summary>The table's effect templates as the built set has them, spawned and replayed the way table.WinFx does.</summary>
public sealed class EffectTemplateTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// The component types must be known before a template is loaded, since the templates refer to
    /// them by name.
    /// </summary>
    public EffectTemplateTests() => BuiltSet.RegisterComponentTypes();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_win_effect_lasts_its_sparks_time_and_a_second_spawn_plays_from_its_start_without_the_old_trail()
    {
        var template = BuiltSet.Load<SceneObject>("Table/WinEffect.prefab");
        var pool = SpawnPools.Create("Effects");

        var effect = pool.Spawn(template);
        var lifeTime = UEffectConfig.CalculateEffectLifeTime(effect);
        var sparks = effect.GetComponentInChildren<FxParticles>()!;
        Assert.NotNull(sparks.particle);
        var trail = effect.GetComponentInChildren<FxTrail>()!;
        var ring = effect.Transform.Find("Ring")!;
        // Twenty steps of 0.05 s make one second, which is inside the effect's 1.5 s, so sparks
        // and trail are still there and the ring has grown.
        _engine.Step(20, 0.05);
        Assert.True(sparks.liveCount > 0, "no sparks flew");
        Assert.True(trail.pointCount > 1, "the comet left no trail");
        Assert.Equal(7f, ring.LocalScale.X, 3);

        Assert.True(pool.Despawn(effect));
        var again = pool.Spawn(template);
        // Moved away before any step: a trail that kept its old points would stretch from the old
        // place to this one.
        again.Transform.Position = new Vector3(5f, 0f, 5f);

        // Sparks 0.8 s + 0.7 s outlast the rings and the comet.
        Assert.Equal(1.5f, lifeTime, 3);
        // The pool must hand back the same object, otherwise the counts below would describe a
        // fresh copy and prove nothing about the reset.
        Assert.Same(effect, again);
        Assert.Equal((0, 0), (trail.pointCount, sparks.liveCount));
        Assert.Equal(0.5f, ring.LocalScale.X, 3);
    }

    [Fact]
    public void The_table_effects_carry_the_camera_shake_and_a_bolt_whose_line_runs_between_its_ends()
    {
        var root = SceneObject.Instantiate(BuiltSet.Load<SceneObject>("Table/TableFx.prefab"));
        root.SetActive(true);
        Assert.NotNull(root.GetComponentInChildren<SC_shakeCamera>());
        var bolt = root.Transform.Find("Bolt")!;
        var bone = bolt.GetComponent<LineBone>()!;
        (bone.start, bone.target) = (bolt.Find("From"), bolt.Find("To"));
        // Both ends are set and placed before the bolt is switched on, so its first update already
        // has them.
        bone.start!.Position = new Vector3(0f, 3.5f, 12.5f);
        bone.target!.Position = new Vector3(1.5f, 0.4f, -3.8f);
        bolt.SceneObject.SetActive(true);

        _engine.Step(1, 0.03);

        var line = bolt.GetComponent<LineRenderer>()!.PositionSpan.ToArray();
        Assert.Equal(9, line.Length);
        // The first and last points must match the ends exactly, whatever the points between them
        // do.
        Assert.Equal((bone.start.Position, bone.target.Position), (line[0], line[^1]));
    }
}
