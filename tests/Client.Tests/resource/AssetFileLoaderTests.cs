/*
 * Exercises AssetFileLoader against the packaged resource set, from the request through bundle
 * loading to release. Each test gets a new ResourceEngine over the shared fixture, requests assets
 * through the static Load, steps frames until completion and then inspects the loader, the
 * recorded callbacks and the registry that AbstractResourceLoader keeps for each loader type.
 * Loads are reference counted: equal requests share one loader, and an asset outlives its last
 * Release until a sweep, which the tests force with SweepAll.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Mirel;
using ResPack.Build;

namespace Client.Tests.Resource;

public sealed class AssetFileLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);
    /// <summary>
    /// Callback results in order of arrival; comparing the whole list catches a missing or repeated
    /// callback as well as a wrong result.
    /// </summary>
    private readonly List<(bool Ok, EngineObject? Asset)> _calls = [];

    /// <summary>
    /// Crosses five assets with two modes, giving ten cases. The type is what the callback must
    /// deliver; for the scene bundle that is the MResourceModule, handed out in place of an asset.
    /// </summary>
    public static TheoryData<string, Type, LoaderMode> Assets()
    {
        var data = new TheoryData<string, Type, LoaderMode>();
        foreach (var mode in new[] { LoaderMode.Sync, LoaderMode.Async })
        {
            data.Add(ResourceTestContent.Login, typeof(SceneObject), mode);
            data.Add(ResourceTestContent.Background, typeof(Texture2D), mode);
            data.Add(ResourceTestContent.Atlas, typeof(SceneObject), mode);
            data.Add(ResourceTestContent.Click, typeof(AudioClip), mode);
            data.Add(ResourceTestContent.Table, typeof(MResourceModule), mode);
        }
        return data;
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [MemberData(nameof(Assets))]
    public void Each_kind_of_asset_loads_within_a_synchronous_request_or_on_a_later_frame(string path, Type type, LoaderMode mode)
    {
        var loader = AssetFileLoader.Load(path, (ok, asset) => _calls.Add((ok, asset)), mode);

        Assert.Equal(path + ".ab", loader.Url);
        // A scene bundle has no asset to read: its placeholder is there as soon as the bundle is.
        Assert.Equal(mode == LoaderMode.Sync || type == typeof(MResourceModule), loader.IsCompleted);
        // Waits on the callback rather than on IsCompleted, because the callback's arguments are
        // what is checked next.
        _engine.StepUntil(() => _calls.Count > 0, path);
        var (ok, asset) = Assert.Single(_calls);
        Assert.True(ok);
        Assert.IsType(type, asset);
        Assert.Same(asset, loader.Asset);
        // Asking for the same url reaches the bundle loader behind the asset. Its list must hold
        // the very instance the callback received, or nothing for the scene bundle.
        var bundle = AssetBundleLoader.Load(loader.Url, null, LoaderMode.Sync);
        Assert.Equal(type == typeof(MResourceModule) ? [] : [asset!], bundle.GetLoadedAsset());
    }

    [Fact]
    public void A_template_arrives_with_the_texture_and_the_atlas_it_references()
    {
        var loader = AssetFileLoader.Load(ResourceTestContent.Login, null, LoaderMode.Sync);

        var view = ((SceneObject)loader.Asset!).GetComponent<LoginView>()!;
        Assert.Equal(ResourceTestContent.BackgroundWidth, view.background!.width);
        var sprite = view.atlas!.GetSprite("icon")!;
        // The sprite is a 4 by 4 cut at (4, 4) and the texture is 8 wide, so the cut ends at the
        // right edge (4 + 4 = 8) and the sprite still points at the whole atlas picture.
        Assert.Equal(new Engine.Gui.Rect(4, 4, 4, 4), sprite.rect);
        Assert.Equal(8, sprite.texture.width);
    }

    [Fact]
    public void The_asset_is_destroyed_with_its_bundle_when_the_last_loader_goes()
    {
        var loader = AssetFileLoader.Load(ResourceTestContent.Background, null, LoaderMode.Sync);
        var texture = loader.Asset!;
        // The mode is no part of a loader's identity: an asynchronous request for a loaded path
        // returns the same loader and raises its count to 2.
        Assert.Same(loader, AssetFileLoader.Load(ResourceTestContent.Background, null, LoaderMode.Async));
        loader.Release();
        // One of the two references is still held, so even a forced sweep must leave the texture
        // alive.
        ResourceEngine.SweepAll();
        Assert.False(texture.IsDestroyed);

        loader.Release();
        ResourceEngine.SweepAll();

        Assert.True(texture.IsDestroyed);
        // An empty registry shows that the asset loader gave its bundle reference back; otherwise
        // an entry would remain here.
        Assert.Empty(AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader)));
    }

    /// <summary>
    /// The loader looks in the bundle for an asset named after the lower-cased file name. This
    /// bundle lists only 'other.prefab', so the bundle itself opens but the search for
    /// 'misnamed.prefab' finds nothing.
    /// </summary>
    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void A_bundle_without_the_expected_asset_ends_empty_after_the_assertion_line(LoaderMode mode)
    {
        var index = new BundleIndex("ui/misnamed.prefab.ab", BundleKind.Assets, [new BundleAssetInfo("other.prefab", "UI/Other.prefab", AssetKind.Template)]);
        _engine.WriteData("ui/misnamed.prefab.ab", BundleWriter.Write(index, [System.Text.Encoding.UTF8.GetBytes("""{ "name": "Other" }""")]));
        using var log = new LogCapture();

        var loader = AssetFileLoader.Load("UI/Misnamed.prefab", (ok, asset) => _calls.Add((ok, asset)), mode);
        _engine.StepUntil(() => loader.IsCompleted, "the misnamed asset");
        // Another frame gives a late or repeated callback the chance to reach _calls before the
        // exact comparison.
        _engine.Step();

        Assert.Equal([(false, null)], _calls);
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Contains(errors, m => m.Contains("Assert Failed! AssetBundle 'ui/misnamed.prefab.ab' holds no asset 'misnamed.prefab'", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Asset is NULL: UI/Misnamed.prefab.ab", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_bundle_ends_the_load_empty_and_gives_the_bundle_loader_back()
    {
        using var log = new LogCapture();
        var loader = AssetFileLoader.Load("UI/None.prefab", (ok, asset) => _calls.Add((ok, asset)), LoaderMode.Sync);

        Assert.Equal([(false, null)], _calls);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: UI/None.prefab.ab", StringComparison.Ordinal));
        // The registry key is the lower-cased url, and the failed loader is still found there
        // because no sweep has run yet.
        var bundleLoader = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))["ui/none.prefab.ab"];
        // Holds before the asset loader is released: on failure it gives up its bundle reference
        // by itself.
        Assert.True(bundleLoader.IsReadyDisposed);
        loader.Release();
        ResourceEngine.SweepAll();
        // Releasing the asset loader afterwards must not give the bundle back a second time, which
        // would take the count from 0 to -1.
        Assert.Equal(0, bundleLoader.RefCount);
    }

    [Fact]
    public void A_loader_released_while_its_bundle_waits_gives_up_and_releases_the_bundle()
    {
        // An asynchronous bundle request can complete at once, as the scene bundle case above
        // shows. Requesting the atlas bundle from inside the creation of the texture's loader
        // leaves the login bundle unfinished, which the assertion before the release confirms.
        AssetBundleLoader.NewAssetBundleLoaderEvent.Add(name =>
        {
            if (name == "atlas/common.png.ab")
            {
                AssetBundleLoader.Load("atlas/common.prefab.ab", null, LoaderMode.Async);
            }
        });
        var loader = AssetFileLoader.Load(ResourceTestContent.Login, (ok, asset) => _calls.Add((ok, asset)), LoaderMode.Async);
        var bundleLoader = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))["ui/login.prefab.ab"];
        Assert.False(bundleLoader.IsCompleted);

        loader.Release();
        _engine.Step();

        // Giving up still calls back, once and with no asset, so a caller waiting for the result
        // is not left hanging.
        Assert.Equal([(false, null)], _calls);
        Assert.True(bundleLoader.IsReadyDisposed);
        Assert.Equal(0f, loader.Progress);
    }

    [Fact]
    public void Bundle_existence_is_asked_with_the_path_lower_cased_and_the_extension_appended()
    {
        Assert.True(AssetFileLoader.IsBundleResourceExist(ResourceTestContent.Login));
        Assert.True(AssetFileLoader.IsBundleResourceExist("ui/LOGIN.prefab"));
        Assert.False(AssetFileLoader.IsBundleResourceExist("UI/None.prefab"));
    }

    [Fact]
    public void A_path_that_leaves_the_bundle_folder_is_refused()
    {
        using var log = new LogCapture();
        // Refusal takes the ordinary failure route: the callback gets false and null within the
        // synchronous request, and no exception reaches the caller.
        AssetFileLoader.Load("../../../content/bundles/UI/Login.prefab", (ok, asset) => _calls.Add((ok, asset)), LoaderMode.Sync);

        Assert.Equal([(false, null)], _calls);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Refused a resource path", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void With_bundles_off_assets_come_from_the_built_in_resources(LoaderMode mode)
    {
        // Has to precede the first Load, which depends on the setting. It is disposed when the
        // method ends, so the configuration is restored before the class disposes the engine.
        using var builtIn = new BuiltInResourcesMode(_engine.Engine);
        using var log = new LogCapture();

        var words = AssetFileLoader.Load("txt/sensitivewords.u.txt", null, mode);
        var none = AssetFileLoader.Load("txt/none.txt", null, mode);
        Assert.Equal(mode == LoaderMode.Sync, words.IsCompleted);
        _engine.Step();

        Assert.False(words.IsLoadAssetBundle);
        Assert.IsType<TextAsset>(words.Asset);
        Assert.True(none.IsError);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Asset is NULL(from Resources Folder): txt/none.txt.ab", StringComparison.Ordinal));
        // No bundle loader was ever registered, so the built-in route does not touch bundles even
        // for the missing file.
        Assert.Empty(AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader)));
    }
}
