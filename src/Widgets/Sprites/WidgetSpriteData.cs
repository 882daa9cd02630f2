namespace Widgets.Sprites;

/// <summary>
/// A sprite of a widget atlas as the toolkit keeps it: its rectangle in pixels of the atlas
/// texture with the origin at the texture's top left (y grows downwards), and its borders (the
/// edges a sliced sprite keeps unscaled) in pixels.
/// </summary>
public sealed record WidgetSpriteData(string name, int x, int y, int width, int height, int borderLeft, int borderBottom, int borderRight, int borderTop)
{
    public bool hasBorder => (borderLeft | borderBottom | borderRight | borderTop) != 0;
}
