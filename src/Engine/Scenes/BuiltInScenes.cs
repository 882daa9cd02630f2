/*
 * Keeps scene descriptions in a dictionary under their ordinal, case-sensitive names, so adding a
 * second one with the same name replaces the first.
 */
namespace Engine.Scenes;

/// <summary>Scenes shipped with the application, registered by name.</summary>
public sealed class BuiltInScenes : ISceneSource
{
    private readonly Dictionary<string, SceneDescription> _scenes = new(StringComparer.Ordinal);

    public void Add(SceneDescription scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        _scenes[scene.Name] = scene;
    }

    public SceneDescription? Find(string sceneName) => _scenes.GetValueOrDefault(sceneName);
}
