using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Frame.Game.Utility;

/// <summary>
/// JSON text to and from objects: public properties and fields, under their own names (matched
/// without regard to letter case when reading). Malformed text and values of the wrong shape
/// raise <see cref="JsonException"/>.
/// </summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        // Chinese text is written as it is, not as \u escapes.
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static string SerializeObject(object? o) => JsonSerializer.Serialize(o, o?.GetType() ?? typeof(object), options);

    /// <summary>The object the text describes, or null when the text is the JSON null.</summary>
    public static T? DeserializeJsonToObject<T>(string json)
        where T : class => JsonSerializer.Deserialize<T>(json, options);

    public static List<T>? DeserializeJsonToList<T>(string json) => JsonSerializer.Deserialize<List<T>>(json, options);

    /// <summary>An object of the type of <paramref name="anonymousTypeObject"/> (an anonymous type's instance serves as the model).</summary>
    public static T? DeserializeAnonymousType<T>(string json, T anonymousTypeObject)
    {
        ArgumentNullException.ThrowIfNull(anonymousTypeObject);
        return JsonSerializer.Deserialize<T>(json, options);
    }
}
