using ArtSynth.Drawing;
using ArtSynth.Interface;
using ArtSynth.Sprites;
using ArtSynth.Table;
using ArtSynth.Tiles;

namespace ArtSynth;

/// <summary>Every sheet the game's art consists of.</summary>
internal static class ArtCatalog
{
    /// <summary>Every character any sheet draws with the font, so a font lacking one is refused before anything is drawn.</summary>
    public const string FontCharacters = TileArt.FontCharacters;

    public static IReadOnlyList<SpriteSheet> Sheets(Glyphs glyphs) => [TileArt.Sheet(glyphs), TableArt.Sheet(), InterfaceArt.Sheet()];
}
