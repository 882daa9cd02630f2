using Engine.Core;
using Engine.Loop;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material, while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    [SerializeField]
    private Material? _sharedMaterial;

    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set => _sharedMaterial = value;
    }

    protected internal override void OnEnable() => EngineLoop.Current.World.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.World.Render.Remove(this);
}
