/*
 * Tests AssetBundleLoader against the packaged bundle set of the fixture. A request loads the
 * manifest if needed, starts loaders for the bundle's dependencies and opens the bundle after
 * them. Each bundle loader holds a reference on its dependencies and gives it back when it is
 * disposed, which the tests bring about with Release and SweepAll. When everything is at hand this
 * finishes inside the request. To get a dependency that is still waiting, two tests hook
 * NewAssetBundleLoaderEvent and make a nested request while another loader is starting.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Mirel;

namespace Client.Tests.Resource;

public sealed class AssetBundleLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    /// <summary>
    /// The window bundle depends on the three below, and the atlas template in turn depends on the
    /// atlas texture.
    /// </summary>
    private const string Login = "ui/login.prefab.ab";
    private const string AtlasTemplate = "atlas/common.prefab.ab";
    private const string AtlasTexture = "atlas/common.png.ab";
    private const string Background = "ui/bg.png.ab";

    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void A_bundle_whose_dependencies_are_at_hand_opens_within_the_request_after_them(LoaderMode mode)
    {
        var calls = new List<(bool, AssetBundle?)>();
        // The mixed-case path is deliberate input: the loader turns it into the lower-case url
        // compared below.
        var loader = AssetBundleLoader.Load("UI/Login.prefab.ab", (ok, bundle) => calls.Add((ok, bundle)), mode);

        Assert.True(loader.IsSuccess);
        Assert.Equal(Login, loader.RelativeResourceUrl);
        Assert.True(loader.Bundle!.Contains("login.prefab"));
        // The texture comes before the template that needs it.
        Assert.Equal([AtlasTexture, AtlasTemplate, Background], loader.DependencyLoaders.Select(d => d.Url));
        Assert.All(loader.DependencyLoaders, d => Assert.True(d.IsSuccess));
        if (mode == LoaderMode.Sync)
        {
            Assert.Equal([(true, loader.Bundle)], calls);
        }
        else
        {
            // The bundle is already open here. Asynchronous mode only moves the callback to the
            // next frame.
            Assert.Empty(calls);
            _engine.Step();
            Assert.Equal([(true, loader.Bundle)], calls);
        }
    }

    [Fact]
    public void Dependencies_are_referenced_once_per_bundle_loader_not_once_per_request()
    {
        var first = AssetBundleLoader.Load(Login, null, LoaderMode.Sync);
        var second = AssetBundleLoader.Load(Login, null, LoaderMode.Sync);

        Assert.Same(first, second);
        // The second request adds a reference to the window's loader alone. If it also counted for
        // the dependencies, the background would stand at 2 instead of 1.
        Assert.Equal(2, first.RefCount);
        var counts = first.DependencyLoaders.ToDictionary(d => d.Url, d => d.RefCount);
        // The atlas texture is needed by the window and by the atlas bundle's own loader.
        Assert.Equal(new Dictionary<string, int> { [AtlasTexture] = 2, [AtlasTemplate] = 1, [Background] = 1 }, counts);
    }

    [Fact]
    public void A_synchronous_request_that_shares_a_dependency_still_waiting_on_its_own_waits_frame_by_frame()
    {
        AssetBundleLoader? atlasTemplate = null;
        // The atlas template is asked for while its own dependency is starting, so it has to wait.
        AssetBundleLoader.NewAssetBundleLoaderEvent.Add(name =>
        {
            // The nested request creates loaders too and can raise this event again, so the null
            // check keeps it to one.
            if (name == AtlasTexture && atlasTemplate is null)
            {
                atlasTemplate = AssetBundleLoader.Load(AtlasTemplate, null, LoaderMode.Sync);
            }
        });
        // Starting the texture's loader triggers the handler. The template then finds its
        // dependency unfinished and stays incomplete, even though it was requested synchronously.
        AssetBundleLoader.Load(AtlasTexture, null, LoaderMode.Sync);
        Assert.False(atlasTemplate!.IsCompleted);
        using var log = new LogCapture();

        // Shares the waiting template, so this synchronous request cannot finish either and needs
        // frames to go on.
        var login = AssetBundleLoader.Load(Login, null, LoaderMode.Sync);

        Assert.False(login.IsCompleted);
        Assert.Contains(log.Messages(LogType.Log), m => m == "=====" + AtlasTemplate);
        _engine.StepUntil(() => login.IsCompleted, "the window bundle");
        Assert.True(login.IsSuccess);
        Assert.True(atlasTemplate.IsSuccess);
    }

    [Fact]
    public void A_bundle_found_nowhere_or_damaged_completes_empty()
    {
        // Four bytes that are not a bundle, so the file is found but cannot be opened.
        _engine.WriteData("ui/broken.ab", [1, 2, 3, 4]);
        using var log = new LogCapture();
        var calls = new List<(bool, AssetBundle?)>();

        var missing = AssetBundleLoader.Load("ui/none.ab", (ok, b) => calls.Add((ok, b)), LoaderMode.Sync);
        var damaged = AssetBundleLoader.Load("ui/broken.ab", (ok, b) => calls.Add((ok, b)), LoaderMode.Sync);

        // Both cases complete with an error and a null bundle instead of throwing or staying
        // unfinished.
        Assert.True(missing.IsError && damaged.IsError);
        Assert.Equal([(false, null), (false, null)], calls);
        // The missing file is logged as an error with its packaged path, the damaged one as a
        // plain log entry with its path in the data directory.
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("[HotBytesLoader]Error Path: Bundles/Linux/ui/none.ab", StringComparison.Ordinal));
        Assert.Contains(log.Messages(LogType.Log), m => m.StartsWith("Failed to load AssetBundle! path" + _engine.Engine.DataDirectory, StringComparison.Ordinal));
    }

    [Fact]
    public void A_downloaded_bundle_in_the_data_directory_is_opened_instead_of_the_packaged_one()
    {
        // Puts the atlas texture's bytes under the background's path, so the name of the opened
        // bundle tells which of the two files was used.
        _engine.WriteData(Background, File.ReadAllBytes(Path.Combine(set.SetFolder, AtlasTexture)));

        var loader = AssetBundleLoader.Load(Background, null, LoaderMode.Sync);

        Assert.Equal(AtlasTexture, loader.Bundle!.Name);
    }

    [Fact]
    public void Disposal_unloads_the_bundle_with_its_objects_and_releases_the_dependencies()
    {
        var loader = AssetBundleLoader.Load(Login, null, LoaderMode.Sync);
        var bundle = loader.Bundle!;
        var template = bundle.LoadAsset<SceneObject>("login.prefab")!;
        var pushed = new Texture2D(1, 1);
        // Hands the texture over to the loader, which destroys it together with the bundle.
        loader.PushLoadedAsset(pushed);
        // A copy, because disposal empties the loader's own list.
        var dependencies = loader.DependencyLoaders.ToList();

        loader.Release();
        // Release only parks the loader, and the sweep does the unloading.
        ResourceEngine.SweepAll();

        Assert.True(bundle.IsNull());
        Assert.True(template.IsDestroyed);
        Assert.True(pushed.IsDestroyed);
        Assert.Empty(loader.DependencyLoaders);
        Assert.All(dependencies, d => Assert.True(d.Bundle is null || d.Bundle.IsNull()));
        // Only the manifest's bundle stays loaded, since the loaders do not own it.
        Assert.Equal(["Linux"], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name));
    }

    [Fact]
    public void A_late_bundle_of_a_loader_disposed_while_waiting_is_unloaded_and_its_dependencies_released()
    {
        AssetBundleLoader? atlasTemplate = null;
        AssetBundleLoader.NewAssetBundleLoaderEvent.Add(name =>
        {
            if (name == AtlasTexture && atlasTemplate is null)
            {
                // Asked for while the texture's loader is starting, so the template has to wait
                // and holds up the window that needs it.
                atlasTemplate = AssetBundleLoader.Load(AtlasTemplate, null, LoaderMode.Async);
            }
        });
        var calls = new List<(bool, AssetBundle?)>();
        var login = AssetBundleLoader.Load(Login, (ok, b) => calls.Add((ok, b)), LoaderMode.Async);
        Assert.False(login.IsCompleted);
        login.Release();
        // Sweeps the window's loader in the middle of its load, so the bundle arrives when nobody
        // wants it any more.
        ResourceEngine.SweepAll();

        // Frames are still needed after the sweep, because the load runs to its end before the
        // loader is cleaned up.
        _engine.StepUntil(() => login.IsCompleted, "the late bundle");

        Assert.Equal([(false, null)], calls);
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.Name == Login);
        // The one reference left is the handler's own request. The window's has been given back.
        Assert.Equal(1, atlasTemplate!.RefCount);
        ResourceEngine.SweepAll();
        // The template was not released and keeps its texture loaded. The background had only the
        // window as its holder, so it is gone.
        Assert.Equal(["Linux", AtlasTexture, AtlasTemplate], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name));
    }

    [Fact]
    public void The_manifest_is_loaded_by_the_first_request_and_again_once_asked_for()
    {
        Assert.True(_engine.Module.PreLoadManifest);
        AssetBundleLoader.Load(Background, null, LoaderMode.Sync);
        // The request loaded the manifest and cleared the flag, so later requests reuse it.
        Assert.False(_engine.Module.PreLoadManifest);
        var manifest = AssetBundleLoader.GetAssetBundleManifest()!;
        // Takes the asset name without the bundle extension and in mixed case.
        Assert.Equal([AtlasTexture, AtlasTemplate, Background], AssetBundleLoader.GetAllDependenciesByAssetName("UI/Login.prefab"));

        // Setting the flag again makes the next request replace the manifest: the old object is
        // destroyed and a new one takes its place.
        _engine.Module.PreLoadManifest = true;
        AssetBundleLoader.Load(AtlasTexture, null, LoaderMode.Sync);

        Assert.True(manifest.IsDestroyed);
        Assert.NotSame(manifest, AssetBundleLoader.GetAssetBundleManifest());
        Assert.False(_engine.Module.PreLoadManifest);
    }

    [Fact]
    public void A_package_without_a_manifest_fails_the_assertion_of_the_first_request()
    {
        // Ends the engine built for this test before another one starts. The class's Dispose calls
        // it again afterwards, so a second call has to be harmless.
        _engine.Dispose();
        using var empty = new TestEngine(streamingAssetsPath: Path.Combine(set.Root, "empty"));
        using var log = new LogCapture();

        // A missing manifest stops the request with an exception, unlike a missing bundle, which
        // only completes empty.
        Assert.Throws<AssertionException>(() => AssetBundleLoader.Load(Background));

        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Assert Failed! The bundle manifest Bundles/Linux/Linux could not be loaded", StringComparison.Ordinal));
    }
}
