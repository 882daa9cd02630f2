using Engine.Core;

namespace Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: a set of clips. Controllers are assets, shared by every copy of a template.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>The clips the controller plays, in its own order (a new array each call).</summary>
    public abstract AnimationClip[] animationClips { get; }
}
