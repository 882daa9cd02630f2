namespace ArtSynth.Sprites;

/// <summary>
/// The 9-slice borders of a sprite in pixels: the corners they enclose are drawn as they are, the
/// edges between them stretch along their length, the centre both ways. All zero for a sprite
/// that is only ever drawn whole.
/// </summary>
internal readonly record struct SliceBorders(int Left, int Right, int Top, int Bottom)
{
    public static SliceBorders None => default;

    public static SliceBorders Uniform(int border) => new(border, border, border, border);

    public bool IsSliced => this != None;

    /// <summary>Whether these borders fit a sprite of this size with at least one stretchable pixel left across and down.</summary>
    public bool FitWithin(int width, int height) =>
        Left >= 0 && Right >= 0 && Top >= 0 && Bottom >= 0
        && (!IsSliced || (Left + Right < width && Top + Bottom < height));
}
