/*
 * Dispatches on the asset's kind and either decodes the bytes, discarding the result because only
 * success matters, or parses them as JSON and walks the tree for references. Binary kinds, text
 * and shaders return an empty list; the remaining kinds go through Description, which hands the
 * root element to the recursive Collect. Format faults leave as a ContentException that starts
 * with the asset's path.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;

namespace ResPack.Build;

/// <summary>
/// Checks each asset the way the runtime will read it, so that a broken file fails the build
/// rather than the game: images, sounds and fonts are decoded, descriptions parsed, and every
/// asset reference found. Component types and fields are checked by the runtime, which knows
/// the application's registered types.
/// </summary>
internal static class AssetChecker
{
    /// <summary>The bundle asset paths <paramref name="asset"/> references, with the place of each reference.</summary>
    public static IReadOnlyList<(string Path, string Where)> Check(ContentAsset asset)
    {
        try
        {
            switch (asset.Kind)
            {
                case AssetKind.Texture:
                    ImageCodec.Decode(asset.Bytes);
                    return [];
                case AssetKind.Audio:
                    AudioDecoder.Decode(asset.Bytes);
                    return [];
                case AssetKind.Font:
                    FontFile.CountFaces(asset.Bytes);
                    return [];
                case AssetKind.Text:
                    return [];
                case AssetKind.Shader:
                    ShaderDescription.Parse(asset.Bytes, asset.Path);
                    return [];
                default:
                    // Kinds without a case of their own are treated as JSON. A ContentException
                    // thrown in there matches neither catch below, so its path is not prefixed
                    // twice.
                    return Description(asset);
            }
        }
        catch (AssetFormatException e)
        {
            throw new ContentException($"{asset.Path}: {e.Message}", e);
        }
        catch (TemplateFormatException e)
        {
            throw new ContentException($"{asset.Path}: {e.Message}", e);
        }
    }

    private static List<(string Path, string Where)> Description(ContentAsset asset)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(asset.Bytes, DescriptionJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException($"{asset.Path}: not valid JSON: {e.Message}", e);
        }
        // The document must stay open until Collect has finished, since its elements read from the
        // document's memory and throw once it is disposed.
        using (document)
        {
            if (asset.Kind == AssetKind.Scene)
            {
                var scene = SceneDescription.Parse(Utf8Text.Decode(asset.Bytes));
                var expected = Path.GetFileNameWithoutExtension(asset.Path);
                // The comparison is ordinal, so a name differing only in letter case is a fault
                // too.
                if (scene.Name != expected)
                {
                    throw new ContentException($"{asset.Path}: the scene is named '{scene.Name}'; a scene is named like its file, '{expected}'");
                }
            }
            var references = new List<(string Path, string Where)>();
            // Places are built from "$" downwards: a reference in the second item of a root member
            // "icons" is reported as "$.icons[1]".
            Collect(document.RootElement, "$", references);
            return references;
        }
    }

    private static void Collect(JsonElement node, string where, List<(string Path, string Where)> references)
    {
        // A node that parses as a reference is a leaf: its members are not searched, and one of
        // another kind than BundleAsset is passed over without being recorded.
        if (AssetReference.TryParse(node, out var reference))
        {
            if (reference.Kind == AssetReferenceKind.BundleAsset)
            {
                references.Add((reference.Path, where));
            }
            return;
        }
        // Strings, numbers, booleans and null match no case, which ends the recursion.
        switch (node.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in node.EnumerateObject())
                {
                    Collect(member.Value, $"{where}.{member.Name}", references);
                }
                break;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in node.EnumerateArray())
                {
                    Collect(item, $"{where}[{i++}]", references);
                }
                break;
        }
    }
}
