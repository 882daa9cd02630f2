using Engine.Core;

namespace Mirel;

/// <summary>The bridge of plain windows: each gets a <see cref="WidgetController"/>.</summary>
public sealed class WidgetBridge : WidgetBridgeBase
{
    public override WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName) => AddController<WidgetController>(uiObj);

    /// <summary>Does nothing: plain windows keep no delegates to take down.</summary>
#pragma warning disable CA1822 // an instance member: scripts call it on the bridge object
    public void DestroyDelegate(string eventName, params object?[] args)
    {
    }
#pragma warning restore CA1822
}
