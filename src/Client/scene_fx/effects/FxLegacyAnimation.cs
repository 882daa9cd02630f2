using Engine.Animation;

namespace Mirel.SceneFx;

/// <summary>Legacy clip playback: its timeline runs for the clip's length; a looping clip starts over.</summary>
public sealed class FxLegacyAnimation : FxTimeline
{
    public AnimationClip? clip;

    public override float lifeTime => clip?.length ?? 0f;

    protected override void Apply()
    {
        if (clip is { isLooping: true, length: > 0f } looping && elapsed >= looping.length)
        {
            elapsed -= looping.length;
        }
    }
}
