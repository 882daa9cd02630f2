using System.Numerics;
using System.Text;
using Engine.Backends;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>
/// Keyboard and mouse of the raylib window. raylib polls the window's events in EndDrawing; this
/// reads the result, and the presses and releases <see cref="GlfwInputTap"/> queued meanwhile.
/// </summary>
internal sealed class RaylibInput : IInputBackend
{
    private bool _tapped;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public IReadOnlyList<KeyEdge> Edges { get; private set; } = [];

    public void Poll()
    {
        // The first poll comes after the window was made: its callbacks can be taken over now.
        _tapped = _tapped || GlfwInputTap.Install();
        Edges = _tapped ? GlfwInputTap.Take() : [];
        PointerPosition = Raylib.GetMousePosition();
        ScrollDelta = Raylib.GetMouseWheelMoveV();
        TypedText = TakeTypedText();
    }

    public bool IsDown(KeyCode key)
    {
        if (RaylibKeys.ToMouse(key) is { } button)
        {
            return Raylib.IsMouseButtonDown(button);
        }
        var keyboard = RaylibKeys.ToKeyboard(key);
        return keyboard != KeyboardKey.Null && Raylib.IsKeyDown(keyboard);
    }

    /// <summary>Empties raylib's queue of typed characters (codepoints) into a string.</summary>
    private static string TakeTypedText()
    {
        var codepoint = Raylib.GetCharPressed();
        if (codepoint == 0)
        {
            return string.Empty;
        }
        var text = new StringBuilder();
        for (; codepoint != 0; codepoint = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(codepoint))
            {
                text.Append(char.ConvertFromUtf32(codepoint));
            }
        }
        return text.ToString();
    }
}
