namespace Widgets.Sprites;

public enum WidgetSpriteType
{
    /// <summary>The sprite stretched over the widget.</summary>
    Simple,

    /// <summary>Nine parts: corners kept at their size, edges stretched along, the centre both ways.</summary>
    Sliced,
}
