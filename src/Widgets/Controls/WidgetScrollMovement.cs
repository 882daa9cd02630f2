/*
 * Selects which offset axes WidgetScrollView keeps when moving content.
 */
namespace Widgets.Controls;

public enum WidgetScrollMovement
{
    Horizontal,
    Vertical,
    /// <summary>
    /// Drags keep both axes; wheel steps go vertically.
    /// </summary>
    Unrestricted,
}
