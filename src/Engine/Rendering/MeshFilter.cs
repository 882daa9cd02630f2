using Engine.Core;

namespace Engine.Rendering;

/// <summary>Names the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField]
    private Mesh? _sharedMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }
}
