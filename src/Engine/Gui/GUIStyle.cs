using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Gui;

/// <summary>Colours of a GUI style in its normal state.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;

    /// <summary>Fill behind the element, or null for none.</summary>
    public Color? background { get; set; }
}

/// <summary>How an immediate-mode GUI element is drawn.</summary>
public sealed class GUIStyle
{
    public GUIStyleState normal { get; } = new();

    /// <summary>The face text is drawn in; null for the backend's default (a CJK face on the desktop).</summary>
    public Font? font { get; set; }

    /// <summary>Text height in pixels; 0 takes the default (14).</summary>
    public int fontSize { get; set; }

    internal int EffectiveFontSize => fontSize > 0 ? fontSize : 14;

    /// <summary>Height of one line of this style.</summary>
    internal float LineHeight => MathF.Ceiling(EffectiveFontSize * 1.25f);

    // The defaults, process-wide: nothing outside the engine can reach them to change them.
    internal static GUIStyle Label { get; } = new();

    internal static GUIStyle Button { get; } = CreateButton();

    private static GUIStyle CreateButton()
    {
        var style = new GUIStyle();
        style.normal.background = new Color(0.25f, 0.25f, 0.25f, 0.85f);
        return style;
    }
}
