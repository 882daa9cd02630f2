/*
 * Names three horizontal text placements; Left is zero, hence the default value.
 */
namespace Widgets.Text;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
