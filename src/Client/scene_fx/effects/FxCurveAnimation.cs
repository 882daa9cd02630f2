using System.Numerics;

namespace Mirel.SceneFx;

/// <summary>An effect part that grows from <see cref="fromScale"/> to <see cref="toScale"/> over its duration, after its delay.</summary>
public sealed class FxCurveAnimation : FxTimeline
{
    public Vector3 fromScale = Vector3.One;
    public Vector3 toScale = Vector3.One;

    protected override void Apply() => Transform.LocalScale = Vector3.Lerp(fromScale, toScale, progress);
}
