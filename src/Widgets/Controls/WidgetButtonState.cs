/*
 * Names a button's looks; Normal is zero, so a new button's state starts there.
 */
namespace Widgets.Controls;

public enum WidgetButtonState
{
    Normal,
    Hover,
    Pressed,
    Disabled,
}
