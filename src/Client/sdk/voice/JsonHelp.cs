using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TellamSdk;

/// <summary>Reads fields of a parsed reply of the voice SDK; every read gives a default instead of failing.</summary>
public static class JsonHelp
{
    /// <summary>The reply text parsed as a JSON object; null when it is not one.</summary>
    public static JsonObject? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The field as text (numbers and booleans in their JSON form); empty when the object or the key is missing.</summary>
    public static string getStringValue(JsonObject? obj, string keyName)
    {
        if (obj is null || !obj.TryGetPropertyValue(keyName, out var node) || node is null)
        {
            return string.Empty;
        }
        try
        {
            return node.GetValueKind() == JsonValueKind.String ? node.GetValue<string>() : node.ToJsonString();
        }
        catch (InvalidOperationException e)
        {
            ConversionFailed(keyName, e);
            return string.Empty;
        }
    }

    /// <summary>The field as a boolean, or as an integer where non-zero is true; false when missing.</summary>
    public static bool getBoolValue(JsonObject? obj, string keyName)
    {
        if (obj is null || !obj.TryGetPropertyValue(keyName, out var node) || node is null)
        {
            return false;
        }
        try
        {
            return node.GetValue<bool>();
        }
        catch (InvalidOperationException e)
        {
            ConversionFailed(keyName, e);
            return getIntValue(obj, keyName) != 0;
        }
    }

    /// <summary>The field as a 32-bit integer (a numeric text counts); 0 on any error.</summary>
    public static int getIntValue(JsonObject? obj, string keyName)
    {
        if (obj is null || !obj.TryGetPropertyValue(keyName, out var node) || node is not JsonValue value)
        {
            return 0;
        }
        if (value.TryGetValue<int>(out var number))
        {
            return number;
        }
        return value.TryGetValue<string>(out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out number) ? number : 0;
    }

    private static void ConversionFailed(string keyName, Exception e) =>
        TellamSdkPrint.TellamSdk_Debug("keyName = " + keyName + ", Exception = " + e.Message);
}
