namespace ArtSynth.Sprites;

/// <summary>What the index records of one image: sprite name, PNG file beside the index, size and 9-slice borders.</summary>
internal sealed record SpriteEntry(string Name, string File, int Width, int Height, SliceBorders Border);
