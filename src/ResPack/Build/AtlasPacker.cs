/*
 * Turns one folder's files into a packed texture and the JSON template describing it. The first
 * Pack overload separates borders.json from the images, decodes them and calls the second, which
 * validates names, sorts the images, has Place choose positions and a size, copies the pixels and
 * writes the template. After the sort, the images, places, names, rectangles and borders all
 * correspond by index, so nothing may be reordered from then on. Place counts from the top, while
 * the stored rectangles and pixel rows count from the bottom.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Engine.Rendering;
using Engine.Scenes;

namespace ResPack.Build;

/// <summary>
/// Packs the loose images of an atlas folder ("UI/Common.atlas/Button.png", ...) into one
/// texture ("UI/Common.png") and a widget-atlas template ("UI/Common.prefab") naming each sprite
/// after its file, with its rectangle in the texture (pixels, origin bottom left, as the engine's
/// atlas keeps them) and its border (left, bottom, right, top) from the folder's optional
/// "borders.json" (<c>{ "Button": [8, 8, 8, 8] }</c>). Sprites are placed on shelves, tallest
/// first (then by name), two pixels apart, in the smallest power-of-two square-ish texture that
/// holds them; the same images always give the same bytes.
/// </summary>
internal static class AtlasPacker
{
    public const string FolderExtension = ".atlas";
    public const string BordersFile = "borders.json";
    public const string AtlasComponent = "Widgets.Sprites.WidgetAtlas";
    /// <summary>
    /// Place adds this to the right of and below each sprite; sprites on the texture's left and top
    /// edges get no gap there.
    /// </summary>
    public const int Padding = 2;

    /// <summary>The atlas folder holding <paramref name="relative"/> (a path below the bundles folder), or null.</summary>
    public static string? FolderOf(string relative)
    {
        ArgumentNullException.ThrowIfNull(relative);
        var parts = relative.Split('/');
        // The last part is the file name and is not tested, so a file that itself ends in ".atlas"
        // belongs to no folder. The outermost match wins: "UI/Common.atlas/Button.png" gives
        // "UI/Common.atlas".
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (parts[i].EndsWith(FolderExtension, StringComparison.OrdinalIgnoreCase))
            {
                return string.Join('/', parts[..(i + 1)]);
            }
        }
        return null;
    }

    /// <summary>The texture and template of the atlas folder <paramref name="folder"/> from its files (path below the bundles folder, bytes).</summary>
    public static (ContentAsset Texture, ContentAsset Template) Pack(string folder, IReadOnlyList<(string Path, byte[] Bytes)> files)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(files);
        var borders = new Dictionary<string, int[]>(StringComparer.Ordinal);
        var images = new List<(string Name, ImageCodec.Image Image)>();
        foreach (var (path, bytes) in files)
        {
            // Each path must start with the folder and a slash. "UI/Common.atlas" has 15
            // characters, so cutting 16 from "UI/Common.atlas/Button.png" leaves "Button.png".
            var inFolder = path[(folder.Length + 1)..];
            if (inFolder == BordersFile)
            {
                borders = ReadBorders(path, bytes);
                continue;
            }
            if (inFolder.Contains('/') || AssetKinds.FromFileName(inFolder) != AssetKind.Texture)
            {
                throw new ContentException($"{path}: an '{FolderExtension}' folder holds images (.png, .jpg) and {BordersFile} only, without subfolders");
            }
            try
            {
                images.Add((Path.GetFileNameWithoutExtension(inFolder), ImageCodec.Decode(bytes)));
            }
            catch (AssetFormatException e)
            {
                throw new ContentException($"{path}: {e.Message}", e);
            }
        }
        // Cutting the extension's length turns "UI/Common.atlas" into "UI/Common", the stem of
        // both output paths.
        return Pack(folder[..^FolderExtension.Length], folder, images, borders);
    }

    /// <summary>
    /// The texture "<paramref name="atlasPath"/>.png" and template "<paramref name="atlasPath"/>.prefab" of
    /// named images with their borders (left, bottom, right, top) by sprite name; <paramref name="source"/>
    /// names the images' origin in faults.
    /// </summary>
    public static (ContentAsset Texture, ContentAsset Template) Pack(string atlasPath, string source, List<(string Name, ImageCodec.Image Image)> images, IReadOnlyDictionary<string, int[]> borders)
    {
        ArgumentNullException.ThrowIfNull(atlasPath);
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(borders);
        if (images.Count == 0)
        {
            throw new ContentException($"{source}: an atlas folder without images");
        }
        // Sprite names drop the file extension, so Button.png and Button.jpg collide here, while
        // "button" and "Button" count as two sprites.
        var duplicate = images.GroupBy(i => i.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null)
        {
            throw new ContentException($"{source}: two images make the sprite '{duplicate.Key}'");
        }
        // Borders naming no image are a fault, reported for the first such name; an image without
        // borders is fine and gets four zeros below.
        foreach (var name in borders.Keys.Where(n => images.All(i => i.Name != n)))
        {
            throw new ContentException($"{source}/{BordersFile}: no image for the sprite '{name}'");
        }
        // Sorts the caller's list in place. Names are unique by now, so the order is total and
        // does not depend on the order the images arrived in, although List.Sort is not stable.
        images.Sort(static (a, b) => b.Image.Height != a.Image.Height ? b.Image.Height.CompareTo(a.Image.Height) : string.CompareOrdinal(a.Name, b.Name));
        var (width, height, places) = Place(images.Select(i => (i.Image.Width, i.Image.Height)).ToList());
        // Four bytes per pixel; the gaps and the unused remainder stay zero.
        var pixels = new byte[width * height * 4];
        var names = new List<string>();
        var rects = new List<int[]>();
        var sides = new List<int[]>();
        for (var i = 0; i < images.Count; i++)
        {
            var (name, image) = images[i];
            var (left, top) = places[i];
            // Shelves are laid out from the top; texture rows count from the bottom.
            var bottom = height - top - image.Height;
            var imagePixels = image.Pixels.AsSpan();
            for (var row = 0; row < image.Height; row++)
            {
                // Rows keep their order, so the decoded image must be bottom-up like the texture.
                // With a 64 × 64 texture and a sprite 20 high at left 32, top 0, bottom is 44 and
                // row 0 lands at byte (44 × 64 + 32) × 4 = 11392.
                imagePixels.Slice(row * image.Width * 4, image.Width * 4).CopyTo(pixels.AsSpan((((bottom + row) * width) + left) * 4));
            }
            names.Add(name);
            rects.Add([left, bottom, image.Width, image.Height]);
            sides.Add(borders.GetValueOrDefault(name) ?? [0, 0, 0, 0]);
        }
        var texturePath = atlasPath + ".png";
        var templatePath = atlasPath + ".prefab";
        var template = Template(Path.GetFileName(templatePath)[..^".prefab".Length], texturePath, names, rects, sides);
        return (new ContentAsset(texturePath, AssetKind.Texture, ImageCodec.EncodePng(width, height, pixels)), new ContentAsset(templatePath, AssetKind.Template, template));
    }

    /// <summary>Shelf placement: the top-left corner of each rectangle (in the given order) and the texture size.</summary>
    internal static (int Width, int Height, List<(int X, int Y)> Places) Place(IReadOnlyList<(int Width, int Height)> sizes)
    {
        // Each size is widened to long before multiplying, so large sprites do not overflow the
        // product.
        var area = sizes.Sum(s => (long)(s.Width + Padding) * (s.Height + Padding));
        // Starts at least as wide as the widest sprite, so each fits on an empty shelf. Three 30 ×
        // 20 sprites have a padded area of 3 × 32 × 22 = 2112, whose root rounds up to 46, giving
        // width 64.
        var width = NextPowerOfTwo(Math.Max(sizes.Max(s => s.Width), (int)Math.Ceiling(Math.Sqrt(area))));
        while (true)
        {
            var places = new List<(int, int)>();
            int x = 0, y = 0, shelf = 0;
            foreach (var (w, h) in sizes)
            {
                // The right edge is tested without trailing padding, and x > 0 keeps a new shelf
                // from being skipped. At width 64, three 30 × 20 sprites go to (0, 0), (32, 0)
                // and, as 64 + 30 exceeds 64, (0, 22).
                if (x > 0 && x + w > width)
                {
                    (x, y, shelf) = (0, y + shelf + Padding, 0);
                }
                places.Add((x, y));
                x += w + Padding;
                shelf = Math.Max(shelf, h);
            }
            var height = NextPowerOfTwo(y + shelf);
            // Widens until the texture is no taller than wide or the width reaches the limit,
            // which also ends the loop. In the example the height is 42, rounded to 64, and is
            // accepted.
            if (height <= width || width >= ImageCodec.MaxSize)
            {
                // The width can exceed the limit on the first pass, when a single sprite is too
                // wide.
                if (height > ImageCodec.MaxSize || width > ImageCodec.MaxSize)
                {
                    throw new ContentException($"the sprites do not fit a {ImageCodec.MaxSize} × {ImageCodec.MaxSize} texture");
                }
                return (width, height, places);
            }
            width *= 2;
        }
    }

    private static int NextPowerOfTwo(int n)
    {
        // A power of two is returned unchanged: 64 gives 64, 65 gives 128, and 1 or less gives 1.
        var p = 1;
        while (p < n)
        {
            p *= 2;
        }
        return p;
    }

    private static Dictionary<string, int[]> ReadBorders(string path, byte[] bytes)
    {
        var borders = new Dictionary<string, int[]>(StringComparer.Ordinal);
        try
        {
            using var json = JsonDocument.Parse(bytes, DescriptionJson.DocumentOptions);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ContentException($"{path}: expected an object of sprite name to [left, bottom, right, top]");
            }
            foreach (var entry in json.RootElement.EnumerateObject())
            {
                // A value that is not an array becomes an empty one and fails the length check
                // below. GetInt32 throws on non-numbers and fractions, which the catch turns into
                // a ContentException.
                var values = entry.Value.ValueKind == JsonValueKind.Array ? entry.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray() : [];
                if (values.Length != 4 || values.Any(v => v < 0))
                {
                    throw new ContentException($"{path}: {entry.Name}: expected four borders [left, bottom, right, top] of 0 or more pixels");
                }
                // If a name is repeated, its last entry wins.
                borders[entry.Name] = values;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new ContentException($"{path}: {e.Message}", e);
        }
        return borders;
    }

    private static byte[] Template(string name, string texturePath, List<string> names, List<int[]> rects, List<int[]> borders)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because disposing flushes the JSON
        // still pending.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", AtlasComponent);
            w.WriteStartObject("fields");
            w.WriteStartObject("texture");
            w.WriteString("asset", texturePath);
            w.WriteEndObject();
            w.WriteStartArray("spriteNames");
            names.ForEach(w.WriteStringValue);
            w.WriteEndArray();
            Numbers(w, "spriteRects", rects);
            Numbers(w, "spriteBorders", borders);
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Indented output uses the platform's line ending by default, so it is normalised to "\n"
        // to give the same bytes on every system.
        return Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(buffer.ToArray()).ReplaceLineEndings("\n") + "\n");
    }

    private static void Numbers(Utf8JsonWriter w, string property, List<int[]> rows)
    {
        // Writes an array of arrays, one inner array per sprite in the order of spriteNames, such
        // as [[32, 44, 30, 20]].
        w.WriteStartArray(property);
        foreach (var row in rows)
        {
            w.WriteStartArray();
            foreach (var v in row)
            {
                w.WriteNumberValue(v);
            }
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
