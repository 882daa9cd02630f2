using Engine.Core;

namespace Mirel;

/// <summary>The bridge of script-driven windows: each gets a <see cref="LuaWidgetController"/>.</summary>
public sealed class WidgetLuaBridge : WidgetBridgeBase
{
    public override WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName) => AddController<LuaWidgetController>(uiObj);
}
