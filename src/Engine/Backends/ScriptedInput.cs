using System.Numerics;
using Engine.Input;

namespace Engine.Backends;

/// <summary>Input set by code: tests and headless runs press keys and move the pointer.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _down = [];
    private readonly System.Text.StringBuilder _typing = new();

    public Vector2 PointerPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>What the last poll took from <see cref="Type"/>.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public void Press(KeyCode key) => _down.Add(key);

    public void Release(KeyCode key) => _down.Remove(key);

    /// <summary>Queues characters for the next poll, as if typed.</summary>
    public void Type(string text) => _typing.Append(text);

    public void Poll()
    {
        TypedText = _typing.ToString();
        _typing.Clear();
    }

    public bool IsDown(KeyCode key) => _down.Contains(key);
}
