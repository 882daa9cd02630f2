using System.Numerics;
using Desktop.Text;
using Engine.Gui;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Draws the GUI pass over the frame, element after element as they were made: a style's
/// background, then its text in its font and size (the system CJK face by default). Needs the GL
/// context; main thread, inside the frame, in raylib's 2D screen mode.
/// </summary>
internal sealed class GuiPainter(FontCache fonts)
{
    /// <summary>Text height of a style that sets none.</summary>
    public const int DefaultFontSize = 14;

    private const float TextInset = 4f;

    public void Draw(GuiFrame frame)
    {
        foreach (var command in frame.Commands)
        {
            var rect = command.Rect;
            var style = command.Style;
            if (style.normal.background is { } fill)
            {
                Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), RaylibColors.From(fill));
            }
            if (command.Text.Length == 0)
            {
                continue;
            }
            var size = style.fontSize > 0 ? style.fontSize : DefaultFontSize;
            var font = fonts.Get(style.font, size);
            font.Cover(command.Text);
            var top = command.Kind == GuiCommandKind.Button ? rect.y + ((rect.height - size) / 2f) : rect.y;
            Raylib.DrawTextEx(font.Font, command.Text, new Vector2(rect.x + TextInset, top), size, 1f, RaylibColors.From(style.normal.textColor));
        }
    }
}
