using ArtSynth.Drawing;
using ArtSynth.Effects;
using ArtSynth.Interface;
using ArtSynth.Sprites;
using ArtSynth.Table;
using ArtSynth.Tiles;

namespace ArtSynth;

/// <summary>Every sheet and loose texture the game's art consists of.</summary>
internal static class ArtCatalog
{
    /// <summary>Every character any sheet draws with the font, so a font lacking one is refused before anything is drawn.</summary>
    public const string FontCharacters = TileArt.FontCharacters;

    public static IReadOnlyList<SpriteSheet> Sheets(Glyphs glyphs) => [TileArt.Sheet(glyphs), TableArt.Sheet(), InterfaceArt.Sheet()];

    /// <summary>Images used whole as textures of their own (written beside the sheet folders), not packed into an atlas.</summary>
    public static IReadOnlyList<SpriteArt> Textures { get; } = [TableArt.FeltTexture, TableArt.TileShadowTexture, .. DigitArt.Textures, .. EffectArt.Textures];
}
