using System.Numerics;
using Engine.Input;

namespace Engine.Backends;

/// <summary>Input set by code: tests and headless runs press keys and move the pointer.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _down = [];

    public Vector2 PointerPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    public void Press(KeyCode key) => _down.Add(key);

    public void Release(KeyCode key) => _down.Remove(key);

    public void Poll()
    {
    }

    public bool IsDown(KeyCode key) => _down.Contains(key);
}
