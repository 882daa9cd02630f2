using Engine.Core;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// A shape that rays can hit (<see cref="Physics.Raycast(Ray, out RaycastHit, float, int)"/>, pointer
/// events), while enabled and active. A ray that starts inside a collider does not hit it. Main thread.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Whether <paramref name="ray"/> hits this collider within <paramref name="maxDistance"/>,
    /// whatever its enabled state and layer; <paramref name="hit"/> tells where.
    /// </summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    protected internal override void OnEnable() => EngineLoop.Current.World.Physics.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Physics.Remove(this);
}
