using System.Numerics;
using Engine.Backends;

namespace Engine.Input;

/// <summary>This frame's and the previous frame's key states.</summary>
internal sealed class InputState
{
    private static readonly int _keyCount = Enum.GetValues<KeyCode>().Length;
    private bool[] _held = new bool[_keyCount];
    private bool[] _wasHeld = new bool[_keyCount];

    public Vector2 MousePosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public bool AnyHeld { get; private set; }

    public string TypedText { get; private set; } = string.Empty;

    public bool IsHeld(KeyCode key) => _held[(int)key];

    public bool WasHeld(KeyCode key) => _wasHeld[(int)key];

    public void Sample(IInputBackend backend, int screenHeight)
    {
        (_held, _wasHeld) = (_wasHeld, _held);
        backend.Poll();
        var any = false;
        for (var k = 1; k < _keyCount; k++)
        {
            any |= _held[k] = backend.IsDown((KeyCode)k);
        }
        AnyHeld = any;
        var p = backend.PointerPosition;
        MousePosition = new Vector2(p.X, screenHeight - p.Y);
        ScrollDelta = backend.ScrollDelta;
        TypedText = backend.TypedText;
    }
}
