namespace Engine.Gui;

public enum GuiCommandKind
{
    Label,
    Button,
}

/// <summary>One element drawn in this frame's GUI pass, for the render backend.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, GUIStyle Style);
