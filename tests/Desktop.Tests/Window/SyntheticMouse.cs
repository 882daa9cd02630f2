using Raylib_cs;

namespace Desktop.Tests.Window;

/// <summary>
/// Mouse input fed into raylib's own input state (its automation events), where the window's real
/// events land, so the game reads it through the same calls as a real mouse.
/// </summary>
internal static unsafe class SyntheticMouse
{
    // raylib's AutomationEventType values (rcore.c).
    private const uint ButtonUp = 5;
    private const uint ButtonDown = 6;
    private const uint Position = 7;

    /// <summary>Puts the pointer at window pixel (x, y), origin at the top left.</summary>
    public static void MoveTo(int x, int y) => Play(Position, x, y);

    public static void Press(MouseButton button = MouseButton.Left) => Play(ButtonDown, (int)button);

    public static void Release(MouseButton button = MouseButton.Left) => Play(ButtonUp, (int)button);

    private static void Play(uint type, int first, int second = 0)
    {
        var e = new AutomationEvent { Type = type };
        e.Params[0] = first;
        e.Params[1] = second;
        Raylib.PlayAutomationEvent(e);
    }
}
