using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Reads a mesh description: <c>{ "vertices": [[x, y, z], ...], "triangles": [0, 1, 2, ...], "normals": [[x, y, z], ...],
/// "uv": [[u, v], ...], "colors": [[r, g, b, a], ...] }</c>; normals, texture coordinates and colours are
/// optional (one per vertex when given), and every triangle index must name a vertex.
/// </summary>
internal static class MeshReader
{
    public static Mesh Read(JsonElement root, string where, TemplateReader reader)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFormatException($"{where}: expected an object");
        }
        var mesh = new Mesh();
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name is not ("vertices" or "triangles" or "normals" or "uv" or "colors"))
            {
                throw new TemplateFormatException($"{where}.{member.Name}: a mesh has no member '{member.Name}'");
            }
        }
        mesh.vertices = Required<Vector3[]>(root, "vertices", where, reader);
        try
        {
            mesh.triangles = Required<int[]>(root, "triangles", where, reader);
        }
        catch (ArgumentException e)
        {
            throw new TemplateFormatException($"{where}.triangles: {e.Message}", e);
        }
        if (Optional<Vector3>(root, "normals", mesh, where, reader) is { } normals)
        {
            mesh.normals = normals;
        }
        if (Optional<Vector2>(root, "uv", mesh, where, reader) is { } uv)
        {
            mesh.uv = uv;
        }
        if (Optional<Color>(root, "colors", mesh, where, reader) is { } colors)
        {
            mesh.colors = colors;
        }
        return mesh;
    }

    /// <summary>A per-vertex array when present: empty, or one value per vertex.</summary>
    private static T[]? Optional<T>(JsonElement root, string name, Mesh mesh, string where, TemplateReader reader)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return null;
        }
        var values = (T[])reader.ReadValue(typeof(T[]), value, $"{where}.{name}")!;
        if (values.Length != 0 && values.Length != mesh.vertexCount)
        {
            throw new TemplateFormatException($"{where}.{name}: {values.Length} values for {mesh.vertexCount} vertices");
        }
        return values;
    }

    private static T Required<T>(JsonElement root, string name, string where, TemplateReader reader) =>
        root.TryGetProperty(name, out var value)
            ? (T)reader.ReadValue(typeof(T), value, $"{where}.{name}")!
            : throw new TemplateFormatException($"{where}: missing \"{name}\"");
}
