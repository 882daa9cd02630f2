/*
 * Covers the loaders that turn a template into objects, and the preloader that holds assets by
 * path. StaticAssetLoader shares one copy per path, while InstanceAssetLoader makes a loader and a
 * copy for each request; both rest on a single AssetFileLoader for the template, whose reference
 * count the tests watch. Copies are destroyed by a sweep after release, not by the release itself.
 */
using Engine.Core;
using Mirel;

namespace Client.Tests.Resource;

public sealed class InstanceLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Looks the template's loader up anew on each read, so it works only while that loader is
    /// registered; a count of 0 can still be read until a sweep removes it.
    /// </summary>
    private static AssetFileLoader TemplateLoader =>
        (AssetFileLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader))[ResourceTestContent.Login + ".ab"];

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void Static_requests_for_one_path_share_one_copy_which_goes_with_the_loader(LoaderMode mode)
    {
        var first = StaticAssetLoader.Load(ResourceTestContent.Login, null, mode);
        var second = StaticAssetLoader.Load(ResourceTestContent.Login, null, mode);
        _engine.StepUntil(() => first.IsCompleted, "the copy");

        Assert.Same(first, second);
        var copy = Assert.IsType<SceneObject>(first.TheAsset);
        Assert.NotSame(TemplateLoader.Asset, copy);
        Assert.Equal("Login(Clone)", copy.Name);
        // Two requests but one reference: the shared static loader takes the template once,
        // however many callers it has.
        Assert.Equal(1, TemplateLoader.RefCount);

        first.Release();
        second.Release();
        ResourceEngine.SweepAll();
        // A frame passes before the check so that a deferred destruction has taken effect.
        _engine.Step();
        Assert.True(copy.IsNull());
    }

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void Instance_requests_get_their_own_loader_and_object_over_one_shared_template(LoaderMode mode)
    {
        var objects = new List<EngineObject?>();
        var first = InstanceAssetLoader.Load(ResourceTestContent.Login, (_, o) => objects.Add(o), mode);
        var second = InstanceAssetLoader.Load(ResourceTestContent.Login, (_, o) => objects.Add(o), mode);
        _engine.StepUntil(() => objects.Count == 2, "both copies");

        Assert.NotSame(first, second);
        Assert.NotSame(first.InstanceAsset, second.InstanceAsset);
        Assert.Equal([first.InstanceAsset, second.InstanceAsset], objects);
        // Unlike the static case, each instance loader holds its own reference, so the template
        // stays until both are released.
        Assert.Equal(2, TemplateLoader.RefCount);
        Assert.NotNull(first.InstanceAsset!.GetComponent<LoginView>()!.background);
    }

    [Fact]
    public void Releasing_an_instance_loader_destroys_its_object_at_the_next_sweep_not_at_once()
    {
        var loader = InstanceAssetLoader.Load(ResourceTestContent.Login, null, LoaderMode.Sync);
        var copy = loader.InstanceAsset!;
        _engine.Step();

        loader.Release();
        // Frames alone do not destroy the copy; three pass here without a sweep.
        _engine.Step(3);
        Assert.False(copy.IsNull());

        AbstractResourceLoader.ImmediatelyGcCollect();
        _engine.Step();
        Assert.True(copy.IsNull());
        Assert.Equal(0, TemplateLoader.RefCount);
    }

    [Fact]
    public void An_instance_of_an_asset_that_is_no_template_ends_empty()
    {
        var calls = new List<bool>();
        // The texture itself loads, but it cannot be copied as a scene object, so the request
        // reports failure with no instance.
        var loader = InstanceAssetLoader.Load(ResourceTestContent.Background, (ok, _) => calls.Add(ok), LoaderMode.Sync);
        Assert.Equal([false], calls);
        Assert.Null(loader.InstanceAsset);
    }

    [Fact]
    public void Preload_reports_each_completion_and_hands_the_assets_out_by_path()
    {
        var progress = new List<(int, int)>();
        // Loads the background beforehand, so that the next batch contains one asset that is
        // already held.
        AssetBundlePreload.Preload([ResourceTestContent.Background], null);
        _engine.StepUntil(() => AssetBundlePreload.Load(ResourceTestContent.Background) is not null, "the first preload");

        AssetBundlePreload.Preload([ResourceTestContent.Background, ResourceTestContent.Login, ResourceTestContent.Click], (p, t) => progress.Add((p, t)));
        _engine.StepUntil(() => progress.Count == 2, "the preloads");
        // Extra frames would reveal a third report. The asset already held counts in the total of
        // 3 but raises no report, so the last one is (2, 3).
        _engine.Step(3);

        Assert.Equal([(1, 3), (2, 3)], progress);
        Assert.IsType<SceneObject>(AssetBundlePreload.Load(ResourceTestContent.Login));
        // A path that was not preloaded gives null; Load here only looks up and starts nothing.
        Assert.Null(AssetBundlePreload.Load("UI/Other.prefab"));

        AssetBundlePreload.UnLoad([ResourceTestContent.Login]);
        Assert.Null(AssetBundlePreload.Load(ResourceTestContent.Login));
        Assert.Equal(0, TemplateLoader.RefCount);
        AssetBundlePreload.UnLoadAll();
        Assert.Null(AssetBundlePreload.Load(ResourceTestContent.Click));
        // Loaders may stay registered until a sweep, so the check is on their counts and not on an
        // empty registry.
        Assert.All(AbstractResourceLoader.GetTypeDict(typeof(AssetFileLoader)).Values, l => Assert.Equal(0, l.RefCount));
    }
}
