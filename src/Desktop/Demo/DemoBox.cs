using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using EngineColor = Engine.Mathematics.Color;

namespace Desktop.Demo;

/// <summary>
/// Gives its object a box mesh and a material of its colour when it wakes. Meshes and materials
/// are assets, which a scene description cannot name yet, so the box makes its own.
/// </summary>
internal sealed class DemoBox : Behaviour
{
    [SerializeField]
    private Vector3 _size = Vector3.One;
    [SerializeField]
    private EngineColor _color = EngineColor.white;

    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    public EngineColor Color
    {
        get => _color;
        set => _color = value;
    }

    protected override void Awake()
    {
        // A copy of an awake box already carries the filter and renderer it made.
        var filter = SceneObject.GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        filter.sharedMesh ??= PrimitiveMeshes.Box(_size, EngineColor.white);
        var renderer = SceneObject.GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial ??= new Material { Name = Name, color = _color };
    }
}
