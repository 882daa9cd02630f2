using Engine.Core;

namespace Engine.Rendering;

/// <summary>Base of images the renderer samples. An asset: shared by the materials and sprites that use it.</summary>
public abstract class Texture : EngineObject
{
    public abstract int width { get; }

    public abstract int height { get; }

    /// <summary>Increases on every change of the pixels, so backends know when to upload again.</summary>
    public int Version { get; protected set; }
}
