using Engine.Core;
using Engine.Loop;

namespace Mirel.SceneFx;

/// <summary>
/// The clock of one timed part of an effect: it counts game time from when it was enabled (or
/// last reset), after <see cref="delay"/>; parts read <see cref="progress"/> to animate.
/// </summary>
public abstract class FxTimeline : Behaviour, IFxReplayable
{
    public float delay;
    public float duration = 1f;

    [NonSerialized]
    public float elapsed;

    [NonSerialized]
    public bool replay;

    /// <summary>Seconds it runs for, counted from enabling.</summary>
    public virtual float lifeTime => delay + duration;

    /// <summary>0 before the delay is over, then the fraction of <see cref="duration"/> played, up to 1.</summary>
    public float progress => duration > 0f ? Math.Clamp((elapsed - delay) / duration, 0f, 1f) : elapsed >= delay ? 1f : 0f;

    public void EnterReplay() => replay = true;

    public void ResetReplay(bool reset)
    {
        elapsed = 0f;
        Apply();
    }

    protected override void OnEnable() => elapsed = 0f;

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        Apply();
    }

    /// <summary>Shows the part at <see cref="progress"/>.</summary>
    protected abstract void Apply();
}
