using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// A reference from one asset description to another, written as a JSON object:
/// <c>{ "asset": "UI/Textures/Bg.png" }</c> names an asset inside a bundle by the path it was built
/// under (matched ignoring letter case; its bundle must be loaded, which the manifest's
/// dependencies ensure), <c>{ "resource": "Fonts/Main" }</c> a built-in resource by name.
/// </summary>
public readonly record struct AssetReference(AssetReferenceKind Kind, string Path)
{
    public const string AssetKey = "asset";
    public const string ResourceKey = "resource";

    /// <summary>
    /// True when <paramref name="value"/> is a reference: an object with exactly one member,
    /// "asset" or "resource", holding a non-empty string.
    /// </summary>
    public static bool TryParse(JsonElement value, out AssetReference reference)
    {
        reference = default;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return false;
        }
        using var members = value.EnumerateObject();
        if (!members.MoveNext())
        {
            return false;
        }
        var member = members.Current;
        if (members.MoveNext() || member.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(member.Value.GetString()))
        {
            return false;
        }
        var kind = member.Name switch
        {
            AssetKey => AssetReferenceKind.BundleAsset,
            ResourceKey => AssetReferenceKind.BuiltInResource,
            _ => (AssetReferenceKind?)null,
        };
        if (kind is null)
        {
            return false;
        }
        reference = new AssetReference(kind.Value, member.Value.GetString()!);
        return true;
    }

    public override string ToString() => Kind == AssetReferenceKind.BundleAsset ? $"asset '{Path}'" : $"resource '{Path}'";
}
