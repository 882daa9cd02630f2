using System.Numerics;
using Engine.Input;

namespace Engine.Backends;

/// <summary>Where key and pointer state comes from. Polled once at the start of each frame on the main thread.</summary>
public interface IInputBackend
{
    void Poll();

    bool IsDown(KeyCode key);

    /// <summary>
    /// The presses and releases since the last poll, in the order they happened; empty from a
    /// backend that reports states only. A press and release between two polls show here even
    /// though <see cref="IsDown"/> no longer tells them.
    /// </summary>
    IReadOnlyList<KeyEdge> Edges { get; }

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement since the last poll: y up (away from the user), x right.</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>The characters typed since the last poll, in order (layout and shift applied; no control keys).</summary>
    string TypedText { get; }
}
