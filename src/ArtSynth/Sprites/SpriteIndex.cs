/*
 * Turns an atlas name and its sprite entries into indented JSON and reads such text back with
 * strict checks. ToJson writes the values as they are; the rules are applied in Parse. ReadFrom
 * loads a folder's file into memory and hands the bytes to Parse, which walks the document through
 * ParseEntry and the helpers Member, Integer and Name. These throw InvalidDataException at the
 * first value that breaks a rule, so a caller gets a complete index or none. A member added to the
 * format needs matching changes on the writing and the reading side.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ArtSynth.Sprites;

/// <summary>
/// The index file ("sprites.json") of one output folder: the atlas the folder is meant for and every
/// image in it. The format is documented in docs/art.md; writing the same index gives the same bytes.
/// </summary>
internal sealed partial record SpriteIndex(string Atlas, IReadOnlyList<SpriteEntry> Sprites)
{
    public const string FileName = "sprites.json";
    /// <summary>
    /// Parse accepts exactly this number, so raising it makes existing index files unreadable until
    /// they are written again.
    /// </summary>
    public const int Format = 1;

    /// <summary>Largest index file read: far above what thousands of sprites need.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Largest image side accepted, the engine's texture limit.</summary>
    public const int MaxSide = 8192;

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The fixed newline keeps the bytes the same on every platform. The writer must be
        // disposed before the buffer is read, because disposing flushes what it still holds.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("atlas", Atlas);
            json.WriteStartArray("sprites");
            foreach (var sprite in Sprites)
            {
                json.WriteStartObject();
                json.WriteString("name", sprite.Name);
                json.WriteString("file", sprite.File);
                json.WriteNumber("width", sprite.Width);
                json.WriteNumber("height", sprite.Height);
                json.WriteStartObject("border");
                json.WriteNumber("left", sprite.Border.Left);
                json.WriteNumber("right", sprite.Border.Right);
                json.WriteNumber("top", sprite.Border.Top);
                json.WriteNumber("bottom", sprite.Border.Bottom);
                json.WriteEndObject();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return [.. buffer.WrittenSpan, (byte)'\n'];
    }

    /// <summary>Reads an index, refusing anything the writer would not produce: an unknown format, bad names, sizes or borders, duplicates.</summary>
    /// <exception cref="InvalidDataException">The text is not such an index; the message says where.</exception>
    public static SpriteIndex Parse(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"index larger than {MaxFileBytes} bytes");
        }
        try
        {
            // The format nests four levels deep (root, sprites, sprite, border), so a depth of 8
            // leaves room and still ends deeper nesting with a JsonException.
            var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            // The wide range lets a format such as 2 reach the comparison below and be reported by
            // its number.
            var format = Integer(root, "format", 1, int.MaxValue);
            if (format != Format)
            {
                throw new InvalidDataException($"format {format} is not {Format}");
            }
            var atlas = Name(root, "atlas");
            var sprites = new List<SpriteEntry>();
            // Case is ignored because names are also file names: "Coin" and "coin" would share one
            // file on a case-insensitive file system.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var element in Member(root, "sprites", JsonValueKind.Array).EnumerateArray())
            {
                var sprite = ParseEntry(element);
                if (!names.Add(sprite.Name))
                {
                    throw new InvalidDataException($"sprite \"{sprite.Name}\" is listed twice");
                }
                sprites.Add(sprite);
            }
            return new SpriteIndex(atlas, sprites);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("index is not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>The index in <paramref name="folder"/>, or null when there is none.</summary>
    /// <exception cref="InvalidDataException">The file is damaged or too large.</exception>
    public static SpriteIndex? ReadFrom(string folder)
    {
        var file = new FileInfo(Path.Combine(folder, FileName));
        if (!file.Exists)
        {
            return null;
        }
        // Tested before the allocation below, so an oversized file never gets a buffer; Parse
        // repeats the test for callers that pass bytes directly.
        if (file.Length > MaxFileBytes)
        {
            throw new InvalidDataException($"{file.FullName}: larger than {MaxFileBytes} bytes");
        }
        var bytes = new byte[file.Length];
        using (var stream = file.OpenRead())
        {
            stream.ReadExactly(bytes);
        }
        return Parse(bytes);
    }

    private static SpriteEntry ParseEntry(JsonElement element)
    {
        var name = Name(element, "name");
        var file = Member(element, "file", JsonValueKind.String).GetString()!;
        // The file name carries no information of its own: for "tile_back" only "tile_back.png"
        // passes, compared case-sensitively.
        if (file != name + ".png")
        {
            throw new InvalidDataException($"sprite \"{name}\": file \"{file}\" is not \"{name}.png\"");
        }
        var width = Integer(element, "width", 1, MaxSide);
        var height = Integer(element, "height", 1, MaxSide);
        var border = Member(element, "border", JsonValueKind.Object);
        var borders = new SliceBorders(
            Integer(border, "left", 0, MaxSide), Integer(border, "right", 0, MaxSide),
            Integer(border, "top", 0, MaxSide), Integer(border, "bottom", 0, MaxSide));
        // The range checks take each border alone, so left 50 and right 50 both pass them in an
        // image 64 wide; this test sets them against the size.
        if (!borders.FitWithin(width, height))
        {
            throw new InvalidDataException($"sprite \"{name}\": borders {borders} leave nothing to stretch in {width}x{height}");
        }
        return new SpriteEntry(name, file, width, height, borders);
    }

    private static JsonElement Member(JsonElement parent, string name, JsonValueKind kind)
    {
        // The order matters: TryGetProperty throws InvalidOperationException on anything but an
        // object, so the parent's kind is tested first.
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(name, out var value) || value.ValueKind != kind)
        {
            throw new InvalidDataException($"\"{name}\" is missing or not {kind.ToString().ToLowerInvariant()}");
        }
        return value;
    }

    private static int Integer(JsonElement parent, string name, int min, int max)
    {
        // Member has ensured a number, for which TryGetInt32 returns false instead of throwing on
        // 1.5 or 3000000000. Both ends of the range are accepted.
        if (!Member(parent, name, JsonValueKind.Number).TryGetInt32(out var value) || value < min || value > max)
        {
            throw new InvalidDataException($"\"{name}\" is not a whole number in {min}..{max}");
        }
        return value;
    }

    private static string Name(JsonElement parent, string member)
    {
        var text = Member(parent, member, JsonValueKind.String).GetString()!;
        if (!SafeName().IsMatch(text))
        {
            throw new InvalidDataException($"\"{member}\": \"{text}\" is not 1-64 letters, digits or '_'");
        }
        return text;
    }

    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex SafeName();
}
