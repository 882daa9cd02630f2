using System.Collections;
using Engine.Core;

namespace Mirel;

/// <summary>
/// What both window bridges share: windows are children of the UI root's camera object, loaded
/// from "UI/{0}.prefab" through a <see cref="StaticAssetLoader"/> that the window's record owns.
/// The bridges differ only in the controller they add. Main thread.
/// </summary>
public abstract class WidgetBridgeBase : IWidgetBridge
{
    /// <summary>Path of the parent of all windows.</summary>
    public const string UIRootCameraPath = "UI Root/Camera";

    /// <summary>Asset path of the window template <paramref name="templateName"/>: "UI/{0}.prefab".</summary>
    public static string TemplatePath(string templateName) => "UI/" + templateName + ".prefab";

    /// <summary>The parent of all windows.</summary>
    public Transform? uiRootTr { get; set; }

    public void InitBridge()
    {
        if (uiRootTr is not null)
        {
            return;
        }
        var camera = SceneObject.Find(UIRootCameraPath);
        if (camera is null)
        {
            // Without a parent the windows would land at the top of the scene, outside the UI camera.
            Log.Error("UI root not found at \"{0}\"; creating it", UIRootCameraPath);
            camera = UIRoot.Create();
        }
        uiRootTr = camera.Transform;
    }

    public abstract WidgetController CreateUIController(SceneObject uiObj, string uiTemplateName);

    /// <summary>Hangs the window under the UI camera at zero position and unit scale, on the UI layer (which only the UI camera shows).</summary>
    public void UIObjectFilter(UILoadState uiState, WidgetController controller, SceneObject uiObject)
    {
        ArgumentNullException.ThrowIfNull(uiObject);
        var transform = uiObject.Transform;
        transform.SetParent(uiRootTr, false);
        UIRoot.SetLayer(uiObject);
        transform.LocalPosition = System.Numerics.Vector3.Zero;
        transform.LocalScale = System.Numerics.Vector3.One;
    }

    public IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(loadState);
        ArgumentNullException.ThrowIfNull(request);
        var path = TemplatePath(loadState.TemplateName);
        var loader = StaticAssetLoader.Load(path, null, LoaderMode.Async);
        loadState.UIResourceLoader = loader;
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        request.Path = path;
        request.Asset = loader.TheAsset as SceneObject;
    }

    /// <summary>Adds <typeparamref name="T"/> to the window object; fails the assertion when it could not be added.</summary>
    protected static T AddController<T>(SceneObject uiObj)
        where T : WidgetController, new()
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        var controller = uiObj.AddComponent<T>();
        Debuger.Assert(controller);
        return controller;
    }
}
