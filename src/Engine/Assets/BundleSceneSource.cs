using Engine.Scenes;

namespace Engine.Assets;

/// <summary>Makes a loaded scene bundle's scenes loadable by name through the scene manager.</summary>
internal sealed class BundleSceneSource(AssetBundle bundle) : ISceneSource
{
    public SceneDescription? Find(string sceneName) => bundle.FindScene(sceneName);
}
