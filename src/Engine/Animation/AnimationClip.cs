using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// An animation clip as the engine models it: a name, a length and a frame rate. The engine keeps
/// the model only; it samples no curves. Loaded from a ".anim" description
/// (<c>{ "length": 1.2, "frameRate": 30, "isLooping": true }</c>, named by its file) or written
/// inline in a controller.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    /// <summary>Seconds.</summary>
    public float length { get; set; }

    public float frameRate { get; set; } = 30f;

    public bool isLooping { get; set; }
}
