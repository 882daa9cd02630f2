namespace Engine.Scenes;

/// <summary>Somewhere scene descriptions come from: the built-in list, or scene bundles.</summary>
public interface ISceneSource
{
    /// <summary>The description of the scene, or null when this source has none of that name.</summary>
    SceneDescription? Find(string sceneName);
}
