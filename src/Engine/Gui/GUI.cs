using Engine.Loop;

namespace Engine.Gui;

/// <summary>
/// Immediate-mode GUI for OnGUI: elements are drawn this frame only, over the scene, in the order
/// they are made. Positions are pixels from the top left of the screen. Main thread, inside OnGUI.
/// </summary>
public static class GUI
{
    internal static GuiFrame Frame => EngineLoop.Current.World.Gui;

    public static void Label(Rect position, string text, GUIStyle? style = null) =>
        Frame.Add(new GuiCommand(GuiCommandKind.Label, position, text ?? string.Empty, style ?? GUIStyle.Label));

    /// <summary>Draws a button; true on the frame the left button, pressed over it, is released over it.</summary>
    public static bool Button(Rect position, string text, GUIStyle? style = null)
    {
        var frame = Frame;
        frame.Add(new GuiCommand(GuiCommandKind.Button, position, text ?? string.Empty, style ?? GUIStyle.Button));
        return frame.Clicked(position);
    }
}
