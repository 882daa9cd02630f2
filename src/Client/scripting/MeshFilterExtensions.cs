using System.Numerics;
using Engine.Rendering;

namespace Mirel;

/// <summary>
/// Texture-coordinate changes on single vertices of a filter's mesh, the way scripts change the
/// picture on a tile: entries apply in order (a later one for the same vertex wins); an entry
/// whose index is outside the mesh is skipped and logged.
/// </summary>
public static class MeshFilterExtensions
{
    /// <summary>On the shared mesh: every object drawing that mesh changes.</summary>
    public static void SetShareMeshUV(this MeshFilter filter, params UVData[] changes)
    {
        ArgumentNullException.ThrowIfNull(filter);
        if (filter.sharedMesh is { } mesh)
        {
            Apply(mesh, changes);
        }
    }

    /// <summary>On the filter's own mesh: only this object changes.</summary>
    public static void SetMeshUV(this MeshFilter filter, params UVData[] changes)
    {
        ArgumentNullException.ThrowIfNull(filter);
        Apply(filter.mesh, changes);
    }

    public static Vector2[] GetMeshUV(this MeshFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return filter.mesh.uv;
    }

    public static Vector2[] GetShareMeshUV(this MeshFilter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return filter.sharedMesh?.uv ?? [];
    }

    private static void Apply(Mesh mesh, UVData[] changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var uv = mesh.uv;
        if (uv.Length != mesh.vertexCount)
        {
            uv = new Vector2[mesh.vertexCount];
        }
        foreach (var change in changes)
        {
            if ((uint)change.index >= (uint)uv.Length)
            {
                Log.Warning("UV change for vertex {0} of a mesh with {1} vertices skipped", change.index, uv.Length);
                continue;
            }
            uv[change.index] = new Vector2(change.newX, change.newY);
        }
        mesh.uv = uv;
    }
}
