/*
 * Turns a folder of drawn images into content assets, stopping with a ContentException at the
 * first fault. Scan takes the loose images first and then the subfolders; for each subfolder
 * ReadSheet loads and checks what the index lists, and AtlasPacker makes a texture and a template
 * of it. File contents come in through Read, which limits their size, and images go through
 * Decode; both put the asset's path into the error. Nothing is kept between calls.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.IO;
using Engine.Rendering;

namespace ResPack.Build;

/// <summary>
/// The art ArtSynth draws (docs/art.md), taken into the set below "Art/": each folder holding a
/// "sprites.json" index becomes the atlas "Art/{folder}" (texture and widget-atlas template, packed
/// like an atlas folder of the content) of the images the index lists, with the index's borders;
/// each image directly in the art folder becomes the texture "Art/{file}". Images the index does not
/// list are ignored (ArtSynth leaves other files alone); anything else is a fault.
/// </summary>
internal static partial class ArtFolder
{
    public const string AssetFolder = "Art";
    public const string IndexFile = "sprites.json";
    public const int IndexFormat = 1;
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; an index of exactly that size is still read.
    /// </summary>
    public const int MaxIndexBytes = 1 << 20;

    public static IReadOnlyList<ContentAsset> Scan(string artFolder)
    {
        ArgumentNullException.ThrowIfNull(artFolder);
        var root = Path.GetFullPath(artFolder);
        if (!Directory.Exists(root))
        {
            throw new ContentException($"there is no art folder '{root}'");
        }
        var assets = new List<ContentAsset>();
        // Sorted by ordinal because the file system promises no order; the assets then come out in
        // the same sequence on each machine.
        foreach (var file in Directory.EnumerateFiles(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            // Tested before the kind of file, so a hidden file such as .gitignore is passed over
            // instead of being refused as a non-image.
            if (name.StartsWith('.'))
            {
                continue;
            }
            var path = $"{AssetFolder}/{name}";
            if (AssetKinds.FromFileName(name) != AssetKind.Texture)
            {
                throw new ContentException($"{path}: the art folder holds images and sprite folders only");
            }
            var bytes = Read(file, path, ContentScanner.MaxFileBytes);
            // Decoded only to prove that the image is readable and within the size limit; the
            // pixels are dropped and the asset keeps the file's own bytes.
            Decode(bytes, path);
            assets.Add(new ContentAsset(path, AssetKind.Texture, bytes));
        }
        foreach (var folder in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(folder);
            if (name.StartsWith('.'))
            {
                continue;
            }
            var atlasPath = $"{AssetFolder}/{name}";
            var (images, borders) = ReadSheet(folder, atlasPath);
            var (texture, template) = AtlasPacker.Pack(atlasPath, atlasPath, images, borders);
            assets.Add(texture);
            assets.Add(template);
        }
        return assets;
    }

    /// <summary>The images an index lists, checked against their declared sizes, and their borders as the packer takes them (left, bottom, right, top).</summary>
    private static (List<(string Name, ImageCodec.Image Image)> Images, Dictionary<string, int[]> Borders) ReadSheet(string folder, string atlasPath)
    {
        var where = $"{atlasPath}/{IndexFile}";
        // A folder without an index fails here, so each subfolder not starting with a dot has to
        // be a sprite folder.
        var index = Read(Path.Combine(folder, IndexFile), where, MaxIndexBytes);
        var images = new List<(string, ImageCodec.Image)>();
        var borders = new Dictionary<string, int[]>(StringComparer.Ordinal);
        try
        {
            // Stricter than DescriptionJson: comments and trailing commas are errors. The index
            // needs four levels (root, sprites array, sprite, border), well within the 8 allowed.
            using var json = JsonDocument.Parse(index, new JsonDocumentOptions { MaxDepth = 8 });
            if (Member(json.RootElement, "format", JsonValueKind.Number, where).GetInt32() != IndexFormat)
            {
                throw new ContentException($"{where}: not format {IndexFormat}");
            }
            foreach (var sprite in Member(json.RootElement, "sprites", JsonValueKind.Array, where).EnumerateArray())
            {
                var name = Member(sprite, "name", JsonValueKind.String, where).GetString()!;
                // The name is checked before it becomes part of a path, so one holding a slash or
                // a dot is refused. The file entry must match exactly: coin needs coin.png, and
                // coin.PNG fails.
                if (!SafeName().IsMatch(name) || Member(sprite, "file", JsonValueKind.String, where).GetString() != name + ".png")
                {
                    throw new ContentException($"{where}: sprite '{name}' needs a name of 1-64 letters, digits or '_' and the file '{name}.png'");
                }
                var image = Decode(Read(Path.Combine(folder, name + ".png"), $"{atlasPath}/{name}.png", ContentScanner.MaxFileBytes), $"{atlasPath}/{name}.png");
                var (width, height) = (Member(sprite, "width", JsonValueKind.Number, where).GetInt32(), Member(sprite, "height", JsonValueKind.Number, where).GetInt32());
                // Catches an index that no longer matches its images, whose borders could then be
                // wrong too.
                if ((width, height) != (image.Width, image.Height))
                {
                    throw new ContentException($"{where}: sprite '{name}' is listed as {width}x{height}, its image is {image.Width}x{image.Height}");
                }
                var border = Member(sprite, "border", JsonValueKind.Object, where);
                int Side(string side) => Member(border, side, JsonValueKind.Number, where).GetInt32();
                // The packer's order, not the usual left, top, right, bottom: left 4, top 8, right
                // 5, bottom 6 becomes [4, 6, 5, 8]. A side left out is a fault, not zero; a zero
                // has to be written.
                borders[name] = [Side("left"), Side("bottom"), Side("right"), Side("top")];
                if (borders[name].Any(b => b < 0))
                {
                    throw new ContentException($"{where}: sprite '{name}' has a negative border");
                }
                images.Add((name, image));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Reached by broken JSON, and by numbers GetInt32 cannot return, such as 1.5 or one
            // beyond 32 bits, which pass the kind check in Member.
            throw new ContentException($"{where}: {e.Message}", e);
        }
        return (images, borders);
    }

    /// <summary>
    /// The parent's kind is tested first because TryGetProperty throws on anything but an object.
    /// An explicit null counts as the wrong kind.
    /// </summary>
    private static JsonElement Member(JsonElement parent, string name, JsonValueKind kind, string where) =>
        parent.ValueKind == JsonValueKind.Object && parent.TryGetProperty(name, out var value) && value.ValueKind == kind
            ? value
            : throw new ContentException($"{where}: \"{name}\" is missing or not {kind.ToString().ToLowerInvariant()}");

    /// <summary>
    /// TryReadAll answers null for each of these failures without saying which, hence the one
    /// message for all three.
    /// </summary>
    private static byte[] Read(string file, string path, long maxBytes) =>
        BoundedFile.TryReadAll(file, maxBytes) ?? throw new ContentException($"{path}: missing, unreadable or larger than {maxBytes} bytes");

    private static ImageCodec.Image Decode(byte[] bytes, string path)
    {
        try
        {
            return ImageCodec.Decode(bytes);
        }
        catch (AssetFormatException e)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex SafeName();
}
