using System.Collections;
using Engine.Core;

namespace Mirel;

/// <summary>How <see cref="WidgetModule"/> loads a window's template, gives it a controller and places it.</summary>
public interface IWidgetBridge
{
    void InitBridge();

    WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName);

    void UIObjectFilter(UILoadState uiState, WidgetController controller, SceneObject uiObject);

    /// <summary>A step sequence that fills <paramref name="request"/>; an empty asset when the template cannot be loaded.</summary>
    IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request);
}
