using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// A scene as text: <c>{ "name": "Start", "objects": [ template, ... ] }</c> with the templates of
/// the engine's <c>TemplateReader</c>. Loading it builds fresh objects every time.
/// </summary>
public sealed class SceneDescription
{
    /// <summary>Largest description text accepted, in characters.</summary>
    public const int MaxLength = 16 * 1024 * 1024;

    private readonly JsonElement[] _objects;

    private SceneDescription(string name, JsonElement[] objects)
    {
        Name = name;
        _objects = objects;
    }

    public string Name { get; }

    public int ObjectCount => _objects.Length;

    /// <summary>The root templates, for the engine to build.</summary>
    public IReadOnlyList<JsonElement> Objects => _objects;

    /// <summary>Reads and checks the outline of a description; templates are checked when built.</summary>
    public static SceneDescription Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxLength)
        {
            throw new TemplateFormatException($"The scene description is longer than {MaxLength} characters.");
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DescriptionJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateFormatException("The scene description is not valid JSON: " + e.Message, e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateFormatException("$: expected an object");
            }
            if (!root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            {
                throw new TemplateFormatException("$.name: expected the scene's name");
            }
            var objects = root.TryGetProperty("objects", out var list)
                ? list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().Select(e => e.Clone()).ToArray() : throw new TemplateFormatException("$.objects: expected an array")
                : [];
            return new SceneDescription(name.GetString()!, objects);
        }
    }
}
