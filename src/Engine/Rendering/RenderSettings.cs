using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Scene-wide lighting of the running engine. Main thread.</summary>
public static class RenderSettings
{
    /// <summary>Light that reaches every surface from all sides, added to the directional light by lit shaders.</summary>
    public static Color ambientLight
    {
        get => EngineLoop.Current.World.Render.AmbientLight;
        set => EngineLoop.Current.World.Render.AmbientLight = value;
    }
}
