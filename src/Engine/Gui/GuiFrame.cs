using System.Numerics;

namespace Engine.Gui;

/// <summary>
/// The elements of the current GUI pass, in drawing order, and the pointer state buttons react
/// to. Cleared when the pass begins; the render backend draws it after the pass.
/// </summary>
public sealed class GuiFrame
{
    private readonly List<GuiCommand> _commands = [];
    private readonly Stack<(float X, float Y, float Width)> _groups = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Pointer position in GUI coordinates (top left origin).</summary>
    internal Vector2 Pointer { get; private set; }

    internal bool PointerReleased { get; private set; }

    internal void Begin(Vector2 pointer, bool pointerReleased)
    {
        _commands.Clear();
        _groups.Clear();
        Pointer = pointer;
        PointerReleased = pointerReleased;
    }

    internal void Add(GuiCommand command) => _commands.Add(command);

    internal void BeginGroup(float width)
    {
        var (x, y, _) = _groups.Count > 0 ? _groups.Peek() : (0f, 0f, 0f);
        _groups.Push((x, y, width));
    }

    /// <summary>Next rectangle of the innermost vertical group, or null outside any group.</summary>
    internal Rect? NextInGroup(float height)
    {
        if (_groups.Count == 0)
        {
            return null;
        }
        var (x, y, width) = _groups.Pop();
        _groups.Push((x, y + height, width));
        return new Rect(x, y, width, height);
    }

    internal void EndGroup()
    {
        if (_groups.Count == 0)
        {
            throw new InvalidOperationException("GUILayout.EndVertical without a matching BeginVertical.");
        }
        var (_, y, _) = _groups.Pop();
        if (_groups.Count > 0)
        {
            var (px, _, pw) = _groups.Pop();
            _groups.Push((px, y, pw));
        }
    }
}
