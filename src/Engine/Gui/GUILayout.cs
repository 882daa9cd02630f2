namespace Engine.Gui;

/// <summary>Automatic layout: elements stacked top to bottom inside vertical groups.</summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float width) => new(width);

    public static void BeginVertical(params GUILayoutOption[] options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var width = options.Length > 0 ? options[^1].Width : 200f;
        GUI.Frame.BeginGroup(width);
    }

    public static void EndVertical() => GUI.Frame.EndGroup();

    public static void Label(string text, GUIStyle? style = null)
    {
        style ??= GUIStyle.Label;
        var rect = GUI.Frame.NextInGroup(style.LineHeight) ?? new Rect(0, 0, 200, style.LineHeight);
        GUI.Label(rect, text, style);
    }
}

/// <summary>A size option of a layout group.</summary>
public readonly record struct GUILayoutOption(float Width);
