using System.Text.Json;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A shader's description, the text of a ".shader" asset:
/// <code>
/// { "name": "Custom/FlowLight", "renderQueue": 3000,
///   "vertex": [ "#version 330", "in vec3 vertexPosition;", ... ], "fragment": "..." }
/// </code>
/// "name", "vertex" and "fragment" are required; a stage is one text or an array of lines;
/// "renderQueue" defaults to 2000. Unknown members are errors.
/// </summary>
public sealed record ShaderDescription(string Name, int RenderQueue, string VertexSource, string FragmentSource)
{
    /// <summary>Reads a description from its JSON text; throws <see cref="TemplateFormatException"/> naming the place of a fault.</summary>
    public static ShaderDescription Parse(byte[] json, string where = "$")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > SceneDescription.MaxLength)
        {
            throw new TemplateFormatException($"{where}: the description is larger than {SceneDescription.MaxLength} bytes");
        }
        try
        {
            using var document = JsonDocument.Parse(json, DescriptionJson.DocumentOptions);
            return Read(document.RootElement, where);
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException($"{where}: not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads a description from its parsed JSON; throws <see cref="TemplateFormatException"/> naming the place of a fault.</summary>
    public static ShaderDescription Read(JsonElement root, string where)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateFormatException($"{where}: expected an object");
        }
        string? name = null, vertex = null, fragment = null;
        var queue = RenderQueues.Geometry;
        foreach (var member in root.EnumerateObject())
        {
            var at = $"{where}.{member.Name}";
            switch (member.Name)
            {
                case "name":
                    name = member.Value.ValueKind == JsonValueKind.String && member.Value.GetString() is { Length: > 0 } text
                        ? text
                        : throw new TemplateFormatException($"{at}: expected the shader's name");
                    break;
                case "renderQueue":
                    queue = member.Value.TryGetInt32(out var q) && q is >= 0 and <= RenderQueues.Max
                        ? q
                        : throw new TemplateFormatException($"{at}: expected a render queue from 0 to {RenderQueues.Max}");
                    break;
                case "vertex":
                    vertex = Source(member.Value, at);
                    break;
                case "fragment":
                    fragment = Source(member.Value, at);
                    break;
                default:
                    throw new TemplateFormatException($"{at}: a shader has no member '{member.Name}'");
            }
        }
        return new ShaderDescription(
            name ?? throw new TemplateFormatException($"{where}: missing \"name\""),
            queue,
            vertex ?? throw new TemplateFormatException($"{where}: missing \"vertex\""),
            fragment ?? throw new TemplateFormatException($"{where}: missing \"fragment\""));
    }

    private static string Source(JsonElement value, string where)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString()!;
            case JsonValueKind.Array:
                var lines = new List<string>();
                foreach (var line in value.EnumerateArray())
                {
                    lines.Add(line.ValueKind == JsonValueKind.String ? line.GetString()! : throw new TemplateFormatException($"{where}[{lines.Count}]: expected a line of text"));
                }
                return string.Join('\n', lines) + "\n";
            default:
                throw new TemplateFormatException($"{where}: expected the source as a text or an array of lines");
        }
    }
}
