using System.Numerics;
using Engine.Backends;
using Engine.Input;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>Keyboard and mouse of the raylib window. raylib polls the window's events in EndDrawing; this reads the result.</summary>
internal sealed class RaylibInput : IInputBackend
{
    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public void Poll()
    {
        PointerPosition = Raylib.GetMousePosition();
        ScrollDelta = Raylib.GetMouseWheelMoveV();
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
}
