using Engine.Core;
using Engine.Rendering;
using Widgets;
using Widgets.Events;

namespace Mirel;

/// <summary>
/// The UI root "UI Root" (a <see cref="WidgetRoot"/> laying windows out in design pixels, the whole
/// design width kept visible on narrow screens) with its
/// camera child "Camera" (an orthographic camera drawing the <see cref="Layer"/> layer over the
/// scene, and the <see cref="WidgetCamera"/> that routes pointer and key events), the parent of
/// every window. The first scene holds one; <see cref="Create"/> makes one in code.
/// </summary>
public static class UIRoot
{
    public const string RootName = "UI Root";

    public const string CameraName = "Camera";

    /// <summary>The layer of windows: only the UI camera shows it.</summary>
    public const int Layer = 5;

    /// <summary>Draw order of the UI camera: after the scene's cameras.</summary>
    public const float CameraDepth = 10f;

    /// <summary>Creates the root, kept across scene loads, and returns its camera object.</summary>
    public static SceneObject Create()
    {
        var root = new SceneObject(RootName) { Layer = Layer };
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<WidgetRoot>().fitWidth = true;
        var cameraObject = WidgetTools.AddChild(root, CameraName);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 1f;
        camera.clearFlags = CameraClear.Depth;
        camera.cullingMask = 1 << Layer;
        camera.depth = CameraDepth;
        cameraObject.AddComponent<WidgetCamera>();
        return cameraObject;
    }

    /// <summary>Puts <paramref name="sceneObject"/> and everything below it on the UI layer.</summary>
    public static void SetLayer(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        sceneObject.Layer = Layer;
        foreach (var child in sceneObject.Transform.Children)
        {
            SetLayer(child.SceneObject);
        }
    }
}
