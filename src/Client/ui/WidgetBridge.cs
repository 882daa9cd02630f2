using Engine.Core;
using Widgets;

namespace Mirel;

/// <summary>The bridge of plain windows: each gets a <see cref="WidgetController"/>.</summary>
public sealed class WidgetBridge : WidgetBridgeBase
{
    public override WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName) => AddController<WidgetController>(uiObj);

    /// <summary>
    /// Re-bases the panel depths of a window: every panel below <paramref name="panel"/> (pre-order)
    /// moves by <paramref name="baseDepth"/> minus the root panel's depth, then the root panel takes
    /// <paramref name="baseDepth"/>, so the order inside the window stays.
    /// </summary>
    public static void SetPanelDepth(SceneObject panel, int baseDepth)
    {
        ArgumentNullException.ThrowIfNull(panel);
        var rootPanel = panel.GetComponent<WidgetPanel>();
        if (rootPanel is null)
        {
            return;
        }
        var shift = baseDepth - rootPanel.depth;
        foreach (var child in panel.Transform.Children)
        {
            ShiftPanels(child, shift);
        }
        rootPanel.depth = baseDepth;
    }

    private static void ShiftPanels(Transform transform, int shift)
    {
        var panel = transform.SceneObject.GetComponent<WidgetPanel>();
        if (panel is not null)
        {
            panel.depth += shift;
        }
        foreach (var child in transform.Children)
        {
            ShiftPanels(child, shift);
        }
    }

    /// <summary>Does nothing: plain windows keep no delegates to take down.</summary>
#pragma warning disable CA1822 // an instance member: scripts call it on the bridge object
    public void DestroyDelegate(string eventName, params object?[] args)
    {
    }
#pragma warning restore CA1822
}
