using BuildTools;

namespace ArtSynth.Sprites;

/// <summary>
/// Writes sheets below a root folder: one folder per sheet holding its PNGs and its index, and loose
/// textures directly in the root. A file
/// is rewritten only when its bytes change (so copies made downstream stay up to date), and images
/// that the folder's previous index listed but the sheet no longer has are deleted; nothing else in
/// the folder is touched.
/// </summary>
internal static class SheetWriter
{
    /// <returns>How many files were written or deleted.</returns>
    /// <exception cref="InvalidDataException">A sprite's size or borders are invalid, or two share a name.</exception>
    public static int Write(string root, IEnumerable<SpriteSheet> sheets)
    {
        ArgumentNullException.ThrowIfNull(sheets);
        var changed = 0;
        foreach (var sheet in sheets)
        {
            // Parsing what is about to be written applies the reader's checks to the sheet itself.
            var index = sheet.Index.ToJson();
            SpriteIndex.Parse(index);
            var folder = Path.Combine(root, sheet.Folder);
            changed += DeleteDropped(folder, sheet);
            foreach (var sprite in sheet.Sprites)
            {
                changed += ChangedFile.WriteIfChanged(Path.Combine(folder, sprite.Entry.File), PngRenderer.Render(sprite)) ? 1 : 0;
            }
            changed += ChangedFile.WriteIfChanged(Path.Combine(folder, SpriteIndex.FileName), index) ? 1 : 0;
        }
        return changed;
    }

    /// <summary>Writes each texture as "Name.png" directly below <paramref name="root"/>, beside the sheet folders; how many files were written.</summary>
    public static int WriteTextures(string root, IEnumerable<SpriteArt> textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        return textures.Count(texture => ChangedFile.WriteIfChanged(Path.Combine(root, texture.Entry.File), PngRenderer.Render(texture)));
    }

    private static int DeleteDropped(string folder, SpriteSheet sheet)
    {
        SpriteIndex? previous;
        try
        {
            previous = SpriteIndex.ReadFrom(folder);
        }
        catch (InvalidDataException)
        {
            // A damaged index names nothing safe to delete; it is replaced below.
            return 0;
        }
        var kept = sheet.Sprites.Select(s => s.Entry.File).ToHashSet(StringComparer.Ordinal);
        var deleted = 0;
        foreach (var dropped in (previous?.Sprites ?? []).Where(s => !kept.Contains(s.File)))
        {
            var path = Path.Combine(folder, dropped.File);
            if (File.Exists(path))
            {
                File.Delete(path);
                deleted++;
            }
        }
        return deleted;
    }
}
