using System.Numerics;
using Engine.Input;

namespace Engine.Gui;

/// <summary>
/// The elements of the current GUI pass, in drawing order, and the pointer state buttons react
/// to (the left mouse button). Cleared when the pass begins; the render backend draws it after
/// the pass.
/// </summary>
public sealed class GuiFrame
{
    private readonly List<GuiCommand> _commands = [];
    private readonly Stack<(float X, float Y, float Width)> _groups = new();

    public IReadOnlyList<GuiCommand> Commands => _commands;

    /// <summary>Pointer position in GUI coordinates (top left origin).</summary>
    internal Vector2 Pointer { get; private set; }

    /// <summary>The left button was released this frame.</summary>
    internal bool PointerReleased { get; private set; }

    /// <summary>Where the left button went down (GUI coordinates), while it is held and in the frame it is released.</summary>
    internal Vector2? PressPosition { get; private set; }

    internal void Begin(InputState input, int screenHeight)
    {
        _commands.Clear();
        _groups.Clear();
        var p = input.MousePosition;
        Pointer = new Vector2(p.X, screenHeight - p.Y);
        var held = input.IsHeld(KeyCode.Mouse0);
        var wasHeld = input.WasHeld(KeyCode.Mouse0);
        if (held && !wasHeld)
        {
            PressPosition = Pointer;
        }
        else if (!held && !wasHeld)
        {
            PressPosition = null;
        }
        PointerReleased = !held && wasHeld;
    }

    /// <summary>Whether a press that began inside <paramref name="rect"/> was released inside it this frame.</summary>
    internal bool Clicked(Rect rect) => PointerReleased && PressPosition is { } press && rect.Contains(press) && rect.Contains(Pointer);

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
