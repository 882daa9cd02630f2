using Engine.Core;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A named shader and its colour. An asset: shared by the renderers that use it.</summary>
public sealed class Material(string shaderName = "Unlit/Color") : EngineObject
{
    public string shaderName { get; set; } = shaderName;

    public Color color { get; set; } = Color.white;
}
