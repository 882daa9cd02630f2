namespace ArtSynth.Sprites;

/// <summary>The sprites of one output folder, meant to be packed into one atlas named like the folder.</summary>
internal sealed record SpriteSheet(string Folder, IReadOnlyList<SpriteArt> Sprites)
{
    public SpriteIndex Index => new(Folder, [.. Sprites.Select(s => s.Entry)]);
}
