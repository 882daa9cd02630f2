using System.Numerics;
using Engine.Input;

namespace Engine.Backends;

/// <summary>Where key and pointer state comes from. Polled once at the start of each frame on the main thread.</summary>
public interface IInputBackend
{
    void Poll();

    bool IsDown(KeyCode key);

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    Vector2 PointerPosition { get; }

    /// <summary>Wheel movement since the last poll: y up (away from the user), x right.</summary>
    Vector2 ScrollDelta { get; }

    /// <summary>The characters typed since the last poll, in order (layout and shift applied; no control keys).</summary>
    string TypedText { get; }
}
