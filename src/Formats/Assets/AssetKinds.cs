namespace Engine.Assets;

/// <summary>
/// The mapping between asset kinds, the file extensions they are authored with, and the names
/// bundles record them under. Shared by the runtime and the resource builder, so both read a file
/// the same way.
/// </summary>
public static class AssetKinds
{
    private static readonly Dictionary<string, AssetKind> _byExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = AssetKind.Text,
        [".bytes"] = AssetKind.Text,
        [".json"] = AssetKind.Text,
        [".lua"] = AssetKind.Text,
        [".csv"] = AssetKind.Text,
        [".xml"] = AssetKind.Text,
        [".yaml"] = AssetKind.Text,
        [".html"] = AssetKind.Text,
        [".md"] = AssetKind.Text,
        [".png"] = AssetKind.Texture,
        [".jpg"] = AssetKind.Texture,
        [".jpeg"] = AssetKind.Texture,
        [".ttf"] = AssetKind.Font,
        [".ttc"] = AssetKind.Font,
        [".otf"] = AssetKind.Font,
        [".wav"] = AssetKind.Audio,
        [".ogg"] = AssetKind.Audio,
        [".mat"] = AssetKind.Material,
        [".mesh"] = AssetKind.Mesh,
        [".prefab"] = AssetKind.Template,
        [".scene"] = AssetKind.Scene,
        [".asset"] = AssetKind.Settings,
        [".anim"] = AssetKind.AnimationClip,
        [".controller"] = AssetKind.AnimatorController,
        [".shader"] = AssetKind.Shader,
    };

    private static readonly Dictionary<string, AssetKind> _byName =
        Enum.GetValues<AssetKind>().ToDictionary(Name, k => k, StringComparer.Ordinal);

    /// <summary>The kind of a file by its extension (any letter case), or null for an extension no asset uses.</summary>
    public static AssetKind? FromFileName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        return _byExtension.TryGetValue(Path.GetExtension(fileName), out var kind) ? kind : null;
    }

    /// <summary>The name a bundle index records the kind under ("texture", "template", ...).</summary>
    public static string Name(AssetKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>The kind recorded under <paramref name="name"/>, or null.</summary>
    public static AssetKind? FromName(string name) => _byName.TryGetValue(name, out var kind) ? kind : null;

    /// <summary>True for kinds whose files are JSON descriptions (bounded in length; most may hold asset references).</summary>
    public static bool IsDescription(AssetKind kind) =>
        kind is AssetKind.Material or AssetKind.Mesh or AssetKind.Template or AssetKind.Scene or AssetKind.Settings
        or AssetKind.AnimationClip or AssetKind.AnimatorController or AssetKind.Shader;
}
