namespace Engine.Animation;

/// <summary>
/// A controller asset: its clips, in order. Loaded from a ".controller" description whose
/// "clips" are references to clip assets or clips written inline:
/// <code>
/// { "clips": [ { "asset": "Models/Hero/Idle.anim" }, { "name": "run", "length": 0.8 } ] }
/// </code>
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimationClip> _clips;

    public AnimatorController(IEnumerable<AnimationClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        _clips = [.. clips];
    }

    public override AnimationClip[] animationClips => [.. _clips];
}
