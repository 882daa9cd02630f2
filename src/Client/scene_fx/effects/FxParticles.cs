/*
 * Emits and moves short-lived copies of a template object without any outside particle engine.
 * Enabling or replaying goes through Restart, which destroys the old copies and zeroes the clock.
 * Each Update then ages and moves the copies in _live and emits as many new ones as the clock
 * calls for; disabling destroys them all.
 */
using System.Numerics;
using Engine.Core;
using Engine.Loop;

namespace Mirel.SceneFx;

/// <summary>
/// A small particle system: for <see cref="duration"/> seconds after <see cref="startDelay"/> it
/// sends copies of <see cref="particle"/> out from its position at <see cref="startSpeed"/> in
/// random directions, <see cref="rate"/> a second; each lives <see cref="startLifetime"/> seconds.
/// </summary>
public sealed class FxParticles : Behaviour, IFxReplayable
{
    public float duration = 1f;
    public float startLifetime = 1f;
    public float startDelay;
    public float startSpeed = 1f;
    public float rate = 20f;
    public SceneObject? particle;

    [NonSerialized]
    public float elapsed;

    /// <summary>
    /// How many emissions have been counted since the restart, including those Emit skipped for
    /// want of a template.
    /// </summary>
    [NonSerialized]
    private float _emitted;

    [NonSerialized]
    private readonly List<(SceneObject Copy, Vector3 Velocity, float Age)> _live = [];

    [NonSerialized]
    internal Func<float> random = Random.Shared.NextSingle;

    /// <summary>Particles alive now.</summary>
    public int liveCount => _live.Count;

    public void EnterReplay()
    {
    }

    /// <summary>
    /// Restarts for either value of the flag.
    /// </summary>
    public void ResetReplay(bool reset) => Restart();

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => Clear();

    protected override void Update()
    {
        var dt = Time.deltaTime;
        elapsed += dt;
        // Ageing comes before emitting, so new copies spend their first frame at the centre with
        // age zero.
        Age(dt);
        // Zero during the delay and fixed at duration afterwards, which ends the emission. A
        // negative duration makes Math.Clamp throw.
        var running = Math.Clamp(elapsed - startDelay, 0f, duration);
        // The whole total due so far less what was counted: at rate 20 and 0.26 seconds running,
        // 5.2 gives 5, so with 3 emitted 2 follow.
        var due = (int)(running * rate) - (int)_emitted;
        for (var i = 0; i < due; i++)
        {
            Emit();
        }
        _emitted += due;
    }

    private void Restart()
    {
        Clear();
        elapsed = 0f;
        _emitted = 0f;
    }

    private void Emit()
    {
        if (particle is null)
        {
            return;
        }
        var copy = Instantiate(particle, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        // Lets the template itself be kept inactive.
        copy.SetActive(true);
        var direction = new Vector3((random() * 2f) - 1f, (random() * 2f) - 1f, (random() * 2f) - 1f);
        // A zero vector cannot be normalized, so it becomes straight up.
        direction = direction == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(direction);
        _live.Add((copy, direction * startSpeed, 0f));
    }

    private void Age(float dt)
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var (copy, velocity, age) = _live[i];
            age += dt;
            if (age >= startLifetime || copy.IsDestroyed)
            {
                Destroy(copy);
                _live.RemoveAt(i);
                continue;
            }
            copy.Transform.LocalPosition += velocity * dt;
            // The tuple is a copy, so the new age must be written back.
            _live[i] = (copy, velocity, age);
        }
    }

    private void Clear()
    {
        foreach (var (copy, _, _) in _live)
        {
            Destroy(copy);
        }
        _live.Clear();
    }
}
