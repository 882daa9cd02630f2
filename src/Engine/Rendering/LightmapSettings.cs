using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// The scene's list of baked lightmaps; a renderer's <see cref="Renderer.lightmapIndex"/> points into
/// it. The list is part of the model only: the desktop backend does not sample lightmaps. Main thread.
/// </summary>
public static class LightmapSettings
{
    /// <summary>A copy of the list; assigning replaces it with a copy of the given array.</summary>
    public static LightmapData[] lightmaps
    {
        get => [.. EngineLoop.Current.World.Render.Lightmaps];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EngineLoop.Current.World.Render.Lightmaps = [.. value];
        }
    }
}
