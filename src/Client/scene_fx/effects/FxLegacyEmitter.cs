using Engine.Core;

namespace Mirel.SceneFx;

/// <summary>An emitter of the old kind that emits until it is removed: an effect holding an active one never ends by itself.</summary>
public sealed class FxLegacyEmitter : Behaviour
{
    public bool emit = true;
}
