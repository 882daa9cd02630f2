using Engine.Core;

namespace Mirel.SceneFx;

/// <summary>Estimates how long an effect runs, so that whoever placed it knows when to remove it.</summary>
public sealed class UEffectConfig : Behaviour
{
    /// <summary>The longest an effect without an endless emitter is taken to last.</summary>
    public const float MaxEstimate = 2f;

    public float lifeTime;

    public void CalculateLifeTime() => lifeTime = CalculateEffectLifeTime(SceneObject);

    /// <summary>
    /// The longest of its parts' running times (particles: duration + lifetime + delay; clips; curve and
    /// sprite animations: delay + duration; texture scrolls that do not repeat: one turn), at most
    /// <see cref="MaxEstimate"/>; <see cref="float.MaxValue"/> when an active endless emitter is part of it.
    /// </summary>
    public static float CalculateEffectLifeTime(SceneObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        if (Array.Exists(gameObject.GetComponentsInChildren<FxLegacyEmitter>(true), e => e.SceneObject.ActiveInHierarchy && e.emit))
        {
            Log.Warning("CalculateEffectLifeTime MaxLifeTime! " + gameObject.Name);
            return float.MaxValue;
        }
        var t = 0f;
        foreach (var particles in gameObject.GetComponentsInChildren<FxParticles>(true))
        {
            t = Math.Max(t, particles.duration + particles.startLifetime + particles.startDelay);
        }
        foreach (var timeline in gameObject.GetComponentsInChildren<FxTimeline>(true))
        {
            t = Math.Max(t, timeline.lifeTime);
        }
        foreach (var scroll in gameObject.GetComponentsInChildren<FxTextureScroll>(true))
        {
            if (!scroll.repeat)
            {
                t = Math.Max(t, scroll.cycleTime);
            }
        }
        return Math.Min(MaxEstimate, t);
    }
}
