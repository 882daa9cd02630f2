using Engine.CanvasUI;
using Engine.Rendering;

namespace Mirel.SceneFx;

/// <summary>An effect part that shows its <see cref="frames"/> one after another on its image over its duration, after its delay.</summary>
public sealed class FxSpriteAnimation : FxTimeline
{
    public Sprite?[] frames = [];

    protected override void Apply()
    {
        if (frames.Length == 0 || GetComponent<Image>() is not { } image)
        {
            return;
        }
        image.sprite = frames[Math.Min(frames.Length - 1, (int)(progress * frames.Length))];
    }
}
