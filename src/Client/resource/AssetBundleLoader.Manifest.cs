using Engine.Assets;
using Engine.Loop;

namespace Mirel;

/// <summary>The bundle manifest, loaded by the first bundle request and again after a forced preload; one per engine run.</summary>
public sealed partial class AssetBundleLoader
{
    private static ManifestState State => EngineLoop.Current.Services.GetOrAdd<ManifestState>();

    /// <summary>Called with the bundle name whenever a new bundle loader starts.</summary>
    public static List<Action<string>> NewAssetBundleLoaderEvent => State.NewLoaderEvent;

    /// <summary>For scripts; the client never raises it.</summary>
    public static List<Action<AssetBundleLoader>> AssetBundlerLoaderErrorEvent => State.ErrorEvent;

    /// <summary>
    /// Loads the manifest bundle (named like the platform folder, no extension) from its bytes and
    /// takes its "AssetBundleManifest"; a loaded one is kept unless <paramref name="isForce"/>,
    /// which unloads it first. Fails the assertion (raises) when the bundle or the manifest is missing.
    /// </summary>
    public static void PreLoadManifest(bool isForce)
    {
        var state = State;
        if (state.HasPreload && !isForce)
        {
            return;
        }
        if (state.MainAssetBundle is not null)
        {
            state.MainAssetBundle.Unload(true);
            state.MainAssetBundle = null;
            state.Manifest = null;
        }
        MResourceModule.Instance.PreLoadManifest = false;
        state.HasPreload = true;
        var bytesLoader = HotBytesLoader.Load(MResourceModule.BundlesPathRelative + MResourceModule.BuildPlatformName, LoaderMode.Sync);
        state.MainAssetBundle = bytesLoader.Bytes is { } bytes ? AssetBundle.LoadFromMemory(bytes) : null;
        state.Manifest = state.MainAssetBundle?.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        bytesLoader.Release();
        Debuger.Assert(state.MainAssetBundle is not null && state.Manifest is not null,
            "The bundle manifest {0} could not be loaded", MResourceModule.BundlesPathRelative + MResourceModule.BuildPlatformName);
    }

    /// <summary>The manifest, loaded first when it is not.</summary>
    public static AssetBundleManifest? GetAssetBundleManifest()
    {
        var state = State;
        if (state.Manifest is null)
        {
            PreLoadManifest(MResourceModule.Instance.PreLoadManifest);
        }
        return state.Manifest;
    }

    /// <summary>Every bundle (<paramref name="str"/> + the bundle extension) needs, lower case, dependencies first; empty without a manifest entry.</summary>
    public static string[] GetAllDependenciesByAssetName(string str) =>
        GetAssetBundleManifest()?.GetAllDependencies(((str ?? string.Empty) + MResourceModule.AssetBundleExt).ToLowerInvariant()) ?? [];

    private sealed class ManifestState
    {
        public bool HasPreload { get; set; }

        public AssetBundle? MainAssetBundle { get; set; }

        public AssetBundleManifest? Manifest { get; set; }

        public List<Action<string>> NewLoaderEvent { get; } = [];

        public List<Action<AssetBundleLoader>> ErrorEvent { get; } = [];
    }
}
