using ArtSynth.Drawing;
using ArtSynth.Sprites;

namespace ArtSynth.Tests;

/// <summary>The whole catalog drawn once per test run with the default font (the font stays loaded for the run).</summary>
internal static class RenderedArt
{
    private static readonly Lazy<Glyphs> _glyphs = new(() => Glyphs.Load(Glyphs.DefaultFontPath, ArtCatalog.FontCharacters));
    private static readonly Lazy<IReadOnlyDictionary<string, Rendered>> _all = new(Render);

    public static IReadOnlyList<SpriteSheet> Sheets => ArtCatalog.Sheets(_glyphs.Value);

    /// <summary>By "Folder/name" for the sprites of a sheet, by name for the loose textures.</summary>
    public static IReadOnlyDictionary<string, Rendered> All => _all.Value;

    public static Rendered Get(string folder, string name) => All[folder + "/" + name];

    public static Rendered Texture(string name) => All[name];

    public static TheoryData<string> Keys() => [.. All.Keys];

    private static Dictionary<string, Rendered> Render() =>
        Sheets.SelectMany(sheet => sheet.Sprites.Select(sprite => (Key: sheet.Folder + "/" + sprite.Name, sprite)))
            .Concat(ArtCatalog.Textures.Select(texture => (Key: texture.Name, sprite: texture)))
            .ToDictionary(s => s.Key, s => new Rendered(s.sprite, PngRenderer.Render(s.sprite)), StringComparer.Ordinal);

    internal sealed class Rendered(SpriteArt art, byte[] png)
    {
        private readonly Lazy<Pixels> _pixels = new(() => Pixels.Decode(png));

        public SpriteArt Art { get; } = art;

        public byte[] Png { get; } = png;

        public Pixels Pixels => _pixels.Value;
    }
}
