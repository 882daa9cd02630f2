using System.Numerics;
using Engine.Backends;

namespace Engine.Input;

/// <summary>
/// This frame's and the previous frame's key states. Presses and releases the backend queued
/// between frames are taken in order, at most one per key and frame, so a press and release that
/// came between two frames are seen as a frame held and a frame released; a key with nothing
/// queued follows the backend's state.
/// </summary>
internal sealed class InputState
{
    private static readonly int _keyCount = Enum.GetValues<KeyCode>().Length;
    private readonly List<KeyEdge> _pending = [];
    private readonly bool[] _changed = new bool[_keyCount];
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
        _pending.AddRange(backend.Edges);
        TakeOneEdgePerKey();
        var any = false;
        for (var k = 1; k < _keyCount; k++)
        {
            if (!_changed[k])
            {
                _held[k] = backend.IsDown((KeyCode)k);
            }
            _changed[k] = false;
            any |= _held[k];
        }
        AnyHeld = any;
        var p = backend.PointerPosition;
        MousePosition = new Vector2(p.X, screenHeight - p.Y);
        ScrollDelta = backend.ScrollDelta;
        TypedText = backend.TypedText;
    }

    /// <summary>Applies the first queued edge of each key; later edges of a key wait for the next frames.</summary>
    private void TakeOneEdgePerKey()
    {
        var kept = 0;
        for (var i = 0; i < _pending.Count; i++)
        {
            var edge = _pending[i];
            var k = (int)edge.Key;
            if (k <= 0 || k >= _keyCount)
            {
                continue;
            }
            if (_changed[k])
            {
                _pending[kept++] = edge;
                continue;
            }
            _changed[k] = true;
            _held[k] = edge.Down;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }
}
