using System.Numerics;
using Engine.Input;

namespace Engine.Backends;

/// <summary>Input set by code: tests and headless runs press keys and move the pointer.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly HashSet<KeyCode> _down = [];
    private readonly System.Text.StringBuilder _typing = new();
    private readonly List<KeyEdge> _queued = [];
    private KeyEdge[] _edges = [];

    public Vector2 PointerPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>What the last poll took from <see cref="Type"/>.</summary>
    public string TypedText { get; private set; } = string.Empty;

    public IReadOnlyList<KeyEdge> Edges => _edges;

    public void Press(KeyCode key)
    {
        if (_down.Add(key))
        {
            _queued.Add(new KeyEdge(key, true));
        }
    }

    public void Release(KeyCode key)
    {
        if (_down.Remove(key))
        {
            _queued.Add(new KeyEdge(key, false));
        }
    }

    /// <summary>A press and its release before the next poll, as a quick tap gives them.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Release(key);
    }

    /// <summary>Queues characters for the next poll, as if typed.</summary>
    public void Type(string text) => _typing.Append(text);

    public void Poll()
    {
        TypedText = _typing.ToString();
        _typing.Clear();
        _edges = [.. _queued];
        _queued.Clear();
    }

    public bool IsDown(KeyCode key) => _down.Contains(key);
}
