/*
 * Builds a new Material from one JSON object in a single pass over its members. Read picks the
 * target by member name and leaves the conversion of values to the TemplateReader; ReadMap does
 * the same for an object of named properties, passing each result to a setter of the material. The
 * path text grows at each level, so a format error names the spot where it arose.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// Reads a material description:
/// <code>
/// { "shader": "Unlit/Texture", "renderQueue": 2000,
///   "floats": { "_Power": 0.55 }, "colors": { "_Color": [1, 1, 1, 1] }, "vectors": { "_Rect": [0, 0, 1, 1] },
///   "textures": { "_MainTex": { "asset": "UI/Bg.png" } } }
/// </code>
/// Every member is optional ("shader" defaults to "Unlit/Color"); unknown members are errors.
/// "shader" is a shader's name, or a reference to a shader asset (which makes the material's
/// bundle depend on the shader's).
/// </summary>
internal static class MaterialReader
{
    public static Material Read(JsonElement root, string where, TemplateReader reader)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFormatException($"{where}: expected an object");
        }
        var material = new Material();
        foreach (var member in root.EnumerateObject())
        {
            var at = $"{where}.{member.Name}";
            switch (member.Name)
            {
                // Must stand before the unguarded case, which matches a value of any kind.
                case "shader" when member.Value.ValueKind == JsonValueKind.Object:
                    if (reader.ReadValue(typeof(Shader), member.Value, at) is Shader shader)
                    {
                        // Stores only the shader's name; the material looks the shader up by that
                        // name when asked.
                        material.shader = shader;
                    }
                    break;
                case "shader":
                    material.shaderName = (string?)reader.ReadValue(typeof(string), member.Value, at) ?? throw new TemplateFormatException($"{at}: expected the shader's name");
                    break;
                case "renderQueue":
                    // The setter takes -1 (the shader's queue) or 0 to Material.MaxQueue and
                    // throws ArgumentOutOfRangeException otherwise.
                    material.renderQueue = (int)reader.ReadValue(typeof(int), member.Value, at)!;
                    break;
                case "floats":
                    ReadMap<float>(member.Value, at, reader, material.SetFloat);
                    break;
                case "colors":
                    ReadMap<Color>(member.Value, at, reader, material.SetColor);
                    break;
                case "vectors":
                    ReadMap<Vector4>(member.Value, at, reader, material.SetVector);
                    break;
                case "textures":
                    ReadMap<Texture>(member.Value, at, reader, material.SetTexture);
                    break;
                default:
                    throw new TemplateFormatException($"{at}: a material has no member '{member.Name}'");
            }
        }
        return material;
    }

    /// <summary>
    /// Sets entries in document order, so a repeated name ends with its last value; the setters
    /// reject an empty name. With where "m.floats", the entry "_Power" is read under the path
    /// "m.floats._Power".
    /// </summary>
    private static void ReadMap<T>(JsonElement map, string where, TemplateReader reader, Action<string, T> set)
    {
        if (map.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFormatException($"{where}: expected an object of property name to value");
        }
        foreach (var property in map.EnumerateObject())
        {
            set(property.Name, (T)reader.ReadValue(typeof(T), property.Value, $"{where}.{property.Name}")!);
        }
    }
}
