/*
 * Tests how SheetWriter brings a folder in line with a set of sheets: it writes what changed,
 * deletes art that was dropped and leaves foreign files alone. The tests write small one-colour
 * sheets into a temporary folder, often twice, and check the returned count, the files and the
 * index read back through SpriteIndex. The count covers the index and deletions as well as PNGs.
 * ChangedFile, which compares bytes before writing, is tested directly at the end.
 */
using ArtSynth.Sprites;
using SkiaSharp;

namespace ArtSynth.Tests.Sprites;

public sealed class SheetWriterTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("art-writer-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void A_second_run_over_the_same_art_writes_nothing()
    {
        var sheet = Sheet("A", Square("red", SKColors.Red), Square("blue", SKColors.Blue));

        // Two PNGs and the index make three.
        Assert.Equal(3, SheetWriter.Write(_root.FullName, [sheet]));
        var written = File.GetLastWriteTimeUtc(PathOf("A", "red.png"));
        Assert.Equal(0, SheetWriter.Write(_root.FullName, [sheet]));

        // The count alone could be wrong while the file was still touched, so the write time is
        // compared too.
        Assert.Equal(written, File.GetLastWriteTimeUtc(PathOf("A", "red.png")));
        Assert.Equal(["blue", "red"], SpriteIndex.ReadFrom(Path.Combine(_root.FullName, "A"))!.Sprites.Select(s => s.Name).Order());
    }

    [Fact]
    public void Changed_art_is_rewritten_and_dropped_art_deleted_but_other_files_stay()
    {
        SheetWriter.Write(_root.FullName, [Sheet("A", Square("red", SKColors.Red), Square("blue", SKColors.Blue))]);
        File.WriteAllText(PathOf("A", "notes.txt"), "mine");
        var before = File.ReadAllBytes(PathOf("A", "red.png"));

        // red changes colour (its PNG and nothing else), blue goes: the index changes too.
        Assert.Equal(3, SheetWriter.Write(_root.FullName, [Sheet("A", Square("red", SKColors.Green))]));

        Assert.NotEqual(before, File.ReadAllBytes(PathOf("A", "red.png")));
        // The earlier index listed blue and the new sheet doesn't, so its PNG goes; notes.txt was
        // in neither and stays.
        Assert.False(File.Exists(PathOf("A", "blue.png")));
        Assert.True(File.Exists(PathOf("A", "notes.txt")));
    }

    [Fact]
    public void A_damaged_index_is_replaced_without_deleting_anything()
    {
        Directory.CreateDirectory(Path.Combine(_root.FullName, "A"));
        File.WriteAllText(PathOf("A", SpriteIndex.FileName), "{ damaged");
        // With the index unreadable, nothing tells whether this PNG was the writer's own, so it
        // has to survive.
        File.WriteAllText(PathOf("A", "old.png"), "kept");

        SheetWriter.Write(_root.FullName, [Sheet("A", Square("red", SKColors.Red))]);

        Assert.True(File.Exists(PathOf("A", "old.png")));
        Assert.Equal("A", SpriteIndex.ReadFrom(Path.Combine(_root.FullName, "A"))!.Atlas);
    }

    /// <summary>
    /// The first case has no width. In the second, borders of 4 and 4 use up all 8 pixels and leave
    /// none to stretch.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 0)]
    [InlineData(8, 8, 4)]
    public void Art_the_index_could_not_describe_is_refused_before_anything_is_written(int width, int height, int border)
    {
        var bad = new SpriteArt("bad", width, height, SliceBorders.Uniform(border), _ => { });

        Assert.Throws<InvalidDataException>(() => SheetWriter.Write(_root.FullName, [Sheet("A", bad)]));
        // Validation must come before the folder is created, so that refused art leaves no trace.
        Assert.False(Directory.Exists(Path.Combine(_root.FullName, "A")));
    }

    [Fact]
    public void Files_are_rewritten_only_when_their_bytes_change()
    {
        // The folder "a" doesn't exist yet, so the first write has to create it.
        var path = Path.Combine(_root.FullName, "a", "b.png");

        Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 3]));
        Assert.False(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 3]));
        Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2, 4]));
        // The new content is a prefix of the old: a comparison over the shorter length would miss
        // the change, and writing without truncating would leave the 4 behind.
        Assert.True(BuildTools.ChangedFile.WriteIfChanged(path, [1, 2]));
        Assert.Equal([1, 2], File.ReadAllBytes(path));
    }

    private static SpriteSheet Sheet(string folder, params SpriteArt[] sprites) => new(folder, sprites);

    private static SpriteArt Square(string name, SKColor color) => new(name, 4, 4, canvas => canvas.Clear(color));

    private string PathOf(string folder, string file) => Path.Combine(_root.FullName, folder, file);
}
