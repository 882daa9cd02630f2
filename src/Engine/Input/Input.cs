using System.Numerics;
using Engine.Loop;

namespace Engine.Input;

/// <summary>
/// Keyboard and mouse state of the current frame, sampled from the input backend at the start of
/// the frame; "down" and "up" are true only on the frame the key changed. Main thread.
/// </summary>
public static class Input
{
    private static InputState State => EngineLoop.Current.World.Input;

    public static bool GetKey(KeyCode key) => State.IsHeld(key);

    public static bool GetKeyDown(KeyCode key) => State.IsHeld(key) && !State.WasHeld(key);

    public static bool GetKeyUp(KeyCode key) => !State.IsHeld(key) && State.WasHeld(key);

    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    /// <summary>Pointer position in pixels, origin at the bottom left of the window.</summary>
    public static Vector3 mousePosition => new(State.MousePosition, 0f);

    /// <summary>Wheel movement this frame: y up (away from the user), x right.</summary>
    public static Vector2 mouseScrollDelta => State.ScrollDelta;

    /// <summary>The characters typed this frame, in order; empty when none.</summary>
    public static string inputString => State.TypedText;

    public static bool anyKey => State.AnyHeld;

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2."),
    };
}
