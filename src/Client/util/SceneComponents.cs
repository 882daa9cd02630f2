using Engine.Core;
using Engine.Scenes;

namespace Frame.Game.Utility;

/// <summary>Looks components up in every loaded scene, inactive objects included. Main thread.</summary>
public static class SceneComponents
{
    /// <summary>The first live component of type <typeparamref name="T"/>, roots in scene order, depth first; null when there is none.</summary>
    public static T? FindFirst<T>()
        where T : Component
    {
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            foreach (var root in SceneManager.GetSceneAt(i).GetRootObjects())
            {
                foreach (var component in root.GetComponentsInChildren<T>(includeInactive: true))
                {
                    if (!component.IsDestroyed)
                    {
                        return component;
                    }
                }
            }
        }
        return null;
    }
}
