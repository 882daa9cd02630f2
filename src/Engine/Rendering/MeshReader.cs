using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Reads a mesh description: <c>{ "vertices": [[x, y, z], ...], "triangles": [0, 1, 2, ...], "colors": [[r, g, b, a], ...] }</c>;
/// "colors" is optional, and every triangle index must name a vertex.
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
            if (member.Name is not ("vertices" or "triangles" or "colors"))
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
        if (root.TryGetProperty("colors", out var colors))
        {
            var values = (Color[])reader.ReadValue(typeof(Color[]), colors, where + ".colors")!;
            if (values.Length != 0 && values.Length != mesh.vertexCount)
            {
                throw new TemplateFormatException($"{where}.colors: {values.Length} colours for {mesh.vertexCount} vertices");
            }
            mesh.colors = values;
        }
        return mesh;
    }

    private static T Required<T>(JsonElement root, string name, string where, TemplateReader reader) =>
        root.TryGetProperty(name, out var value)
            ? (T)reader.ReadValue(typeof(T), value, $"{where}.{name}")!
            : throw new TemplateFormatException($"{where}: missing \"{name}\"");
}
