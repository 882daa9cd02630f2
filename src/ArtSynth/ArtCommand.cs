/*
 * Turns the command line into one run of the art generator and reports the outcome as an exit
 * code. Arguments are parsed first, so a bad command line ends with the usage text before a font
 * is loaded or a file written. Otherwise the font is loaded, the sheets are built from its glyphs,
 * and sheets and loose textures are written in that order.
 */
using ArtSynth.Drawing;
using ArtSynth.Sprites;

namespace ArtSynth;

/// <summary>The command line: <c>ArtSynth OUT_DIR [--font PATH]</c>. Exit codes: 0 written, 1 a font or art fault, 2 bad command line.</summary>
internal static class ArtCommand
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!TryParse(args, out var outDir, out var fontPath))
        {
            error.WriteLine("usage: ArtSynth OUT_DIR [--font PATH]");
            error.WriteLine("  Draws the game's art (PNG, one folder per atlas with its sprites.json, and loose textures) below OUT_DIR, rewriting only changed files.");
            error.WriteLine($"  --font: the CJK font of the tile characters (face 0 of a .ttf or .ttc); default {Glyphs.DefaultFontPath}");
            return 2;
        }
        try
        {
            using var glyphs = Glyphs.Load(fontPath, ArtCatalog.FontCharacters);
            var sheets = ArtCatalog.Sheets(glyphs);
            var changed = SheetWriter.Write(outDir, sheets) + SheetWriter.WriteTextures(outDir, ArtCatalog.Textures);
            output.WriteLine($"ArtSynth: {sheets.Sum(s => s.Sprites.Count)} images in {sheets.Count} folders and {ArtCatalog.Textures.Count} textures below {outDir}, {changed} files changed");
            return 0;
        }
        catch (InvalidDataException e)
        {
            // Only InvalidDataException becomes exit code 1; other exceptions, such as an
            // IOException, pass to the caller.
            error.WriteLine("ArtSynth: " + e.Message);
            return 1;
        }
    }

    private static bool TryParse(IReadOnlyList<string> args, out string outDir, out string fontPath)
    {
        (outDir, fontPath) = ("", Glyphs.DefaultFontPath);
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--font" && i + 1 < args.Count && args[i + 1].Length > 0)
            {
                // The increment consumes the path, so it is not read again as the output
                // directory. If --font is repeated, the last path wins.
                fontPath = args[++i];
            }
            else if (args[i].Length > 0 && !args[i].StartsWith('-') && outDir.Length == 0)
            {
                outDir = args[i];
            }
            else
            {
                // Reached by unknown options, empty arguments, a second directory, and a --font
                // with no path after it: "out --font" fails here.
                return false;
            }
        }
        return outDir.Length > 0;
    }
}
