using Engine.Core;

namespace Mirel;

/// <summary>What a bridge's load of a window template produced: the instance (or null) and the asset path used.</summary>
public sealed class UILoadRequest
{
    public SceneObject? Asset { get; set; }

    public string Path { get; set; } = string.Empty;
}
