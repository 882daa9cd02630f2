namespace Engine.Rendering;

/// <summary>One baked lightmap: its colour texture and, when baked with directions, its direction texture.</summary>
public sealed class LightmapData
{
    public Texture2D? lightmapColor { get; set; }

    public Texture2D? lightmapDir { get; set; }
}
