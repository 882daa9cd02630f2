using Engine.Input;
using Raylib_cs;

namespace Desktop.Backends;

/// <summary>The raylib key or mouse button behind each engine key code.</summary>
internal static class RaylibKeys
{
    /// <summary>The keyboard key, or <see cref="KeyboardKey.Null"/> for codes that are not keys (None, mouse buttons).</summary>
    public static KeyboardKey ToKeyboard(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => KeyboardKey.A + (key - KeyCode.A),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => KeyboardKey.Zero + (key - KeyCode.Alpha0),
        >= KeyCode.F1 and <= KeyCode.F12 => KeyboardKey.F1 + (key - KeyCode.F1),
        KeyCode.Backspace => KeyboardKey.Backspace,
        KeyCode.Tab => KeyboardKey.Tab,
        KeyCode.Return => KeyboardKey.Enter,
        KeyCode.Escape => KeyboardKey.Escape,
        KeyCode.Space => KeyboardKey.Space,
        KeyCode.Delete => KeyboardKey.Delete,
        KeyCode.Insert => KeyboardKey.Insert,
        KeyCode.Home => KeyboardKey.Home,
        KeyCode.End => KeyboardKey.End,
        KeyCode.PageUp => KeyboardKey.PageUp,
        KeyCode.PageDown => KeyboardKey.PageDown,
        KeyCode.UpArrow => KeyboardKey.Up,
        KeyCode.DownArrow => KeyboardKey.Down,
        KeyCode.LeftArrow => KeyboardKey.Left,
        KeyCode.RightArrow => KeyboardKey.Right,
        KeyCode.BackQuote => KeyboardKey.Grave,
        KeyCode.Minus => KeyboardKey.Minus,
        KeyCode.Equals => KeyboardKey.Equal,
        KeyCode.LeftBracket => KeyboardKey.LeftBracket,
        KeyCode.RightBracket => KeyboardKey.RightBracket,
        KeyCode.Backslash => KeyboardKey.Backslash,
        KeyCode.Semicolon => KeyboardKey.Semicolon,
        KeyCode.Quote => KeyboardKey.Apostrophe,
        KeyCode.Comma => KeyboardKey.Comma,
        KeyCode.Period => KeyboardKey.Period,
        KeyCode.Slash => KeyboardKey.Slash,
        KeyCode.LeftShift => KeyboardKey.LeftShift,
        KeyCode.RightShift => KeyboardKey.RightShift,
        KeyCode.LeftControl => KeyboardKey.LeftControl,
        KeyCode.RightControl => KeyboardKey.RightControl,
        KeyCode.LeftAlt => KeyboardKey.LeftAlt,
        KeyCode.RightAlt => KeyboardKey.RightAlt,
        _ => KeyboardKey.Null,
    };

    /// <summary>The mouse button of Mouse0 (left), Mouse1 (right) and Mouse2 (middle); null for other codes.</summary>
    public static MouseButton? ToMouse(KeyCode key) => key switch
    {
        KeyCode.Mouse0 => MouseButton.Left,
        KeyCode.Mouse1 => MouseButton.Right,
        KeyCode.Mouse2 => MouseButton.Middle,
        _ => null,
    };

    /// <summary>The engine key of a raylib keyboard key, or null for keys the engine has no code for.</summary>
    public static KeyCode? FromKeyboard(KeyboardKey key) => _fromKeyboard.TryGetValue(key, out var code) ? code : null;

    /// <summary>The engine key of a raylib mouse button, or null for buttons beyond the middle one.</summary>
    public static KeyCode? FromMouse(MouseButton button) => button switch
    {
        MouseButton.Left => KeyCode.Mouse0,
        MouseButton.Right => KeyCode.Mouse1,
        MouseButton.Middle => KeyCode.Mouse2,
        _ => null,
    };

    private static readonly Dictionary<KeyboardKey, KeyCode> _fromKeyboard = Enum.GetValues<KeyCode>()
        .Where(k => ToKeyboard(k) != KeyboardKey.Null)
        .ToDictionary(ToKeyboard, k => k);
}
