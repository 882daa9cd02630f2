using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, while enabled and active.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>The mesh's box carried to world space; a point at the object's position when there is no mesh.</summary>
    public override Bounds bounds
    {
        get
        {
            var mesh = Filter?.sharedMesh;
            return mesh is null || mesh.IsDestroyed
                ? new Bounds(Transform.Position, Vector3.Zero)
                : mesh.bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    private MeshFilter? Filter => _filter is { IsDestroyed: false } ? _filter : _filter = GetComponent<MeshFilter>();

    internal override bool TryGetGeometry(out Mesh? mesh, out Matrix4x4 localToWorld)
    {
        mesh = Filter?.sharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.TriangleSpan.Length == 0)
        {
            localToWorld = default;
            return false;
        }
        localToWorld = Transform.LocalToWorldMatrix;
        return true;
    }
}
