using Engine.Core;

namespace Mirel;

/// <summary>The UI root "UI Root" with its camera child "Camera", the parent of every window.</summary>
public static class UIRoot
{
    public const string RootName = "UI Root";

    public const string CameraName = "Camera";

    /// <summary>Creates the root, kept across scene loads, and returns its camera object.</summary>
    public static SceneObject Create()
    {
        var root = new SceneObject(RootName);
        EngineObject.DontDestroyOnLoad(root);
        var camera = new SceneObject(CameraName);
        camera.Transform.SetParent(root.Transform, false);
        return camera;
    }
}
