/*
 * Runs the ArtSynth command in-process against a temporary folder and checks its exit code, its
 * messages and the files it leaves. Run supplies string writers in place of the console, and the
 * tests compare the written PNGs with the pictures held by RenderedArt. Exit code 2 stands for a
 * bad command line, 1 for a font that can't be used and 0 for success.
 */
using ArtSynth.Drawing;
using ArtSynth.Sprites;

namespace ArtSynth.Tests;

public sealed class ArtCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's output; Dispose
    /// removes the folder with whatever was written.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("art-command-");

    /// <summary>
    /// In order: no folder, two folders, an option without its value, a font without a folder, and
    /// an option the command doesn't know.
    /// </summary>
    public static TheoryData<string[]> BadCommandLines => new()
    {
        Array.Empty<string>(),
        new[] { "out", "other" },
        new[] { "out", "--font" },
        new[] { "--font", "x.ttc" },
        new[] { "out", "--size", "2" },
    };

    public void Dispose() => _root.Delete(recursive: true);

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_prints_the_usage(string[] args)
    {
        var (code, _, error) = Run(args);

        Assert.Equal(2, code);
        Assert.StartsWith("usage: ArtSynth OUT_DIR [--font PATH]", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_font_is_named_and_nothing_is_written()
    {
        var font = Path.Combine(_root.FullName, "none.ttc");

        var (code, _, error) = Run([Path.Combine(_root.FullName, "out"), "--font", font]);

        Assert.Equal(1, code);
        Assert.Contains(font, error, StringComparison.Ordinal);
        // The font has to be checked before the output folder is created, or a failed run would
        // leave an empty folder behind.
        Assert.False(Directory.Exists(Path.Combine(_root.FullName, "out")));
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        var font = Path.Combine(_root.FullName, "fake.ttf");
        File.WriteAllText(font, "not a font");

        Assert.Equal(1, Run([Path.Combine(_root.FullName, "out"), "--font", font]).Code);
    }

    [Fact]
    public void A_font_without_a_needed_character_is_refused_naming_it()
    {
        // Pairs a character the default font has with one from the private use area that it lacks.
        // The message must name the second only, which shows that the characters are checked one
        // by one.
        var error = Assert.Throws<InvalidDataException>(() => Glyphs.Load(Glyphs.DefaultFontPath, "東\uE000"));

        Assert.Contains("\uE000", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("東", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Writes_one_folder_per_sheet_and_the_loose_textures_and_a_second_run_changes_nothing()
    {
        var output = Path.Combine(_root.FullName, "art");

        var first = Run([output]);
        // Naming the default font must give the same bytes as leaving the option out, so this run
        // also compares the two ways of choosing it.
        var second = Run([output, "--font", Glyphs.DefaultFontPath]);

        Assert.Equal((0, 0), (first.Code, second.Code));
        // The leading comma and space matter: without them "10 files changed" would pass as well.
        Assert.EndsWith(", 0 files changed", second.Output.TrimEnd(), StringComparison.Ordinal);
        foreach (var sheet in RenderedArt.Sheets)
        {
            var folder = Path.Combine(output, sheet.Folder);
            Assert.Equal(sheet.Sprites.Select(s => s.Name), SpriteIndex.ReadFrom(folder)!.Sprites.Select(s => s.Name));
            Assert.All(sheet.Sprites, sprite => Assert.Equal(RenderedArt.Get(sheet.Folder, sprite.Name).Png, File.ReadAllBytes(Path.Combine(folder, sprite.Name + ".png"))));
        }
        Assert.All(ArtCatalog.Textures, texture => Assert.Equal(RenderedArt.Texture(texture.Name).Png, File.ReadAllBytes(Path.Combine(output, texture.Name + ".png"))));
    }

    private static (int Code, string Output, string Error) Run(string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = ArtCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
