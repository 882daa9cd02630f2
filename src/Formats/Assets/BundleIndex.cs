/*
 * Holds the checked list of a bundle's contents and converts it to and from JSON. Parse checks
 * size, then JSON structure, then hands the values to the public constructor, whose Validate call
 * applies the naming and kind rules. Indexes built in code and indexes read from bytes therefore
 * obey the same rules. The two routes fail differently: the constructor throws ArgumentException,
 * which Parse rewraps as AssetFormatException. ToJson writes what Parse accepts, using AssetKinds
 * for the type names in both directions.
 */
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The index entry "_bundle.json" at the start of every bundle archive:
/// <code>
/// { "format": 1, "name": "ui/login.prefab.ab", "kind": "assets",
///   "assets": [ { "name": "login.prefab", "path": "UI/Login.prefab", "type": "template" } ] }
/// </code>
/// Each listed asset is stored in the archive under its name. Asset names are lower case, hold no
/// folder and are unique; a scene bundle lists scene assets only and an asset bundle none.
/// </summary>
public sealed class BundleIndex
{
    /// <summary>
    /// Reserved: Validate refuses an asset of this name, since it would claim the same archive
    /// entry as the index.
    /// </summary>
    public const string EntryName = "_bundle.json";
    /// <summary>
    /// BundleDependencies reads and writes this number for the manifest too, so raising it changes
    /// both formats at once.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>Largest index accepted, in bytes.</summary>
    public const int MaxBytes = 1024 * 1024;

    public const int MaxAssets = 4096;
    public const int MaxNameLength = 255;
    public const int MaxPathLength = 1024;

    public BundleIndex(string name, BundleKind kind, IReadOnlyList<BundleAssetInfo> assets)
    {
        // Null arguments are rejected here, before the copy below enumerates the list.
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(assets);
        Name = name;
        Kind = kind;
        // Copied so that later changes to the caller's list cannot get past the validation; list
        // order is kept.
        Assets = [.. assets];
        // Must come last, as it reads the three properties set above.
        Validate();
    }

    /// <summary>The bundle's name: its path below the platform folder ("ui/login.prefab.ab"), or the platform name for the manifest bundle.</summary>
    public string Name { get; }

    public BundleKind Kind { get; }

    public IReadOnlyList<BundleAssetInfo> Assets { get; }

    /// <summary>Reads an index; throws <see cref="AssetFormatException"/> naming what is wrong.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        // Checked before parsing, so an oversized input costs no JSON work.
        if (json.Length > MaxBytes)
        {
            throw new AssetFormatException($"{EntryName} is larger than {MaxBytes} bytes");
        }
        try
        {
            // The format itself nests three levels (object, array, object); nesting beyond 8
            // raises JsonException, reported below as invalid JSON.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fault("expected an object");
            }
            // Only an exact match passes: a 2 fails with "format 2 is not 1", and a missing or
            // fractional number already fails inside Number.
            if (Number(root, "format") != FormatVersion)
            {
                throw Fault($"format {Number(root, "format")} is not {FormatVersion}");
            }
            var kind = Text(root, "kind") switch
            {
                "assets" => BundleKind.Assets,
                "scene" => BundleKind.Scene,
                var other => throw Fault($"unknown kind '{other}'"),
            };
            var list = Member(root, "assets", JsonValueKind.Array);
            // Tested before the loop so that no list is built for an excessive count; Validate
            // repeats the limit for indexes made in code.
            if (list.GetArrayLength() > MaxAssets)
            {
                throw Fault($"more than {MaxAssets} assets");
            }
            var assets = new List<BundleAssetInfo>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    // The count of assets added so far is also the position of the current item: a
                    // fault in the third item reports assets[2].
                    throw Fault($"assets[{assets.Count}]: expected an object");
                }
                var type = Text(item, "type");
                // The match is case-sensitive, so "texture" is known and "Texture" is not.
                var assetKind = AssetKinds.FromName(type) ?? throw Fault($"assets[{assets.Count}]: unknown type '{type}'");
                assets.Add(new BundleAssetInfo(Text(item, "name"), Text(item, "path"), assetKind));
            }
            return new BundleIndex(Text(root, "name"), kind, assets);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException($"{EntryName} is not valid JSON: {e.Message}", e);
        }
        catch (ArgumentException e)
        {
            throw new AssetFormatException($"{EntryName}: {e.Message}", e);
        }
    }

    /// <summary>The index as UTF-8 JSON; the same index always gives the same bytes.</summary>
    public byte[] ToJson()
    {
        using var output = new MemoryStream();
        // The inner block disposes the writer, flushing its buffered JSON into the stream before
        // ToArray reads it. The fixed newline keeps the bytes equal across platforms.
        using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteString("name", Name);
            writer.WriteString("kind", Kind == BundleKind.Scene ? "scene" : "assets");
            writer.WriteStartArray("assets");
            // Written in list order, unsorted, so two indexes with the same assets in another
            // order give different bytes.
            foreach (var asset in Assets)
            {
                writer.WriteStartObject();
                writer.WriteString("name", asset.Name);
                writer.WriteString("path", asset.Path);
                writer.WriteString("type", AssetKinds.Name(asset.Kind));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return output.ToArray();
    }

    private void Validate()
    {
        if (Name.Length is 0 or > MaxPathLength)
        {
            throw new ArgumentException("a bundle needs a name of at most " + MaxPathLength + " characters");
        }
        if (Assets.Count > MaxAssets)
        {
            throw new ArgumentException($"more than {MaxAssets} assets");
        }
        // Ordinal comparison is enough, since names with upper-case letters are refused before
        // they are added.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in Assets)
        {
            var name = asset.Name;
            if (name.Length is 0 or > MaxNameLength || name.Any(char.IsUpper) || name.Contains('/', StringComparison.Ordinal)
                || name.Contains('\\', StringComparison.Ordinal) || name == EntryName)
            {
                throw new ArgumentException($"'{name}' is not an asset entry name (lower case, no folder, at most {MaxNameLength} characters)");
            }
            if (!names.Add(name))
            {
                throw new ArgumentException($"asset '{name}' is listed twice");
            }
            if (asset.Path.Length is 0 or > MaxPathLength)
            {
                throw new ArgumentException($"asset '{name}' needs a path of at most {MaxPathLength} characters");
            }
            // Throws when exactly one side is a scene: a texture in a scene bundle gives false !=
            // true, a scene in an asset bundle true != false. An empty list passes for either
            // kind.
            if ((asset.Kind == AssetKind.Scene) != (Kind == BundleKind.Scene))
            {
                throw new ArgumentException(Kind == BundleKind.Scene ? $"scene bundles hold only scenes, not '{name}'" : $"scene '{name}' belongs in a scene bundle");
            }
        }
    }

    /// <summary>
    /// The node must already be known to be an object, because TryGetProperty throws
    /// InvalidOperationException on other kinds; hence the checks in Parse.
    /// </summary>
    private static JsonElement Member(JsonElement node, string name, JsonValueKind kind) =>
        node.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : throw Fault($"\"{name}\" is missing or not {kind.ToString().ToLowerInvariant()}");

    /// <summary>
    /// An empty string passes here; Validate is what refuses empty names and paths.
    /// </summary>
    private static string Text(JsonElement node, string name) => Member(node, name, JsonValueKind.String).GetString()!;

    private static int Number(JsonElement node, string name) =>
        Member(node, name, JsonValueKind.Number).TryGetInt32(out var n) ? n : throw Fault($"\"{name}\" is not an integer");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw inside ?? and
    /// switch expressions.
    /// </summary>
    private static AssetFormatException Fault(string what) => new($"{EntryName}: {what}");
}
