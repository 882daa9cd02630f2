namespace Engine.Assets;

public enum BundleKind
{
    /// <summary>Assets loaded by name with <c>AssetBundle.LoadAsset</c>.</summary>
    Assets,

    /// <summary>Scene descriptions, loaded by scene name through the scene manager while the bundle is loaded.</summary>
    Scene,
}
