using Engine.Core;

namespace Engine.Assets;

/// <summary>An asset loading in the background from a bundle (<see cref="AssetBundle.LoadAssetAsync(string, Type)"/>).</summary>
public sealed class AssetBundleRequest : ResourceRequest
{
    internal AssetBundleRequest()
    {
    }

    /// <summary>The asset as a one-element array once done; empty when there is none.</summary>
    public EngineObject[] allAssets => asset is null ? [] : [asset];
}
