/*
 * Exercises the loaders of sounds, textures, scenes, atlases, model templates and models against
 * the content that the fixture has packaged. A test calls Load, steps frames until the callback or
 * IsCompleted reports the end, then inspects the result and the loader's description or
 * dependencies. What is asserted before the first step tells loads that end inside the request
 * from those that need frames even when asked for synchronously. Release does not free a resource
 * by itself: SweepAll disposes the released loader, and the effect is checked after a further
 * frame.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Mirel;

namespace Client.Tests.Resource;

public sealed class MediaLoaderTests(ResourceSetFixture set) : IClassFixture<ResourceSetFixture>, IDisposable
{
    private readonly ResourceEngine _engine = new(set);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void A_sound_arrives_as_its_clip(LoaderMode mode)
    {
        var clips = new List<AudioClip?>();
        var loader = AudioLoader.Load(ResourceTestContent.Click, (_, clip) => clips.Add(clip), mode);
        _engine.StepUntil(() => clips.Count > 0, "the sound");

        var clip = Assert.Single(clips)!;
        Assert.Same(clip, loader.ResultAudioClip);
        Assert.Equal(ResourceTestContent.ClickFrames, clip.samples);
        Assert.Equal(ResourceTestContent.ClickFrequency, clip.frequency);
        // A second request for the same path gives back the loader that is still held, so the clip
        // is shared. Scene requests behave differently, as a later test shows.
        Assert.Same(loader, AudioLoader.Load(ResourceTestContent.Click));
    }

    [Fact]
    public void A_texture_is_read_asynchronously_whatever_the_mode_and_described_by_its_size()
    {
        var textures = new List<Texture?>();
        var loader = TextureLoader.Load(ResourceTestContent.Background, (_, t) => textures.Add(t), LoaderMode.Sync);
        // Sync was asked for, yet the loader is unfinished on return and its bridge is
        // asynchronous. A caller must wait for the callback whatever mode it passes.
        Assert.False(loader.IsCompleted);
        Assert.True(loader.AssetFileBridge!.IsAsync());

        _engine.StepUntil(() => textures.Count > 0, "the texture");

        Assert.IsType<Texture2D>(textures[0]);
        Assert.Equal("4*2-8-RGBA32", loader.Desc);
        Assert.Equal(ResourceTestContent.Background, loader.Path);
    }

    [Fact]
    public void A_missing_texture_is_reported()
    {
        using var log = new LogCapture();
        var loader = TextureLoader.Load("UI/None.png");
        _engine.StepUntil(() => loader.IsCompleted, "the missing texture");
        Assert.Contains(log.Messages(Engine.Diagnostics.LogType.Error), m => m.Contains("[TextureLoader:OnAssetLoaded]Is not OK: UI/None.png", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_loads_asynchronously_by_default_replacing_the_current_one_and_its_release_unloads_it()
    {
        // Stands in the scene that is current before the load, so its destruction shows that the
        // scene was replaced. The resource module must outlive the same replacement, which is
        // checked below.
        var before = new SceneObject("Before");
        var names = new List<(bool, string)>();

        var loader = SceneLoader.Load(ResourceTestContent.Table, (ok, name) => names.Add((ok, name)));
        Assert.False(loader.IsCompleted);
        _engine.StepUntil(() => names.Count > 0, "the scene");

        Assert.Equal([(true, "Table")], names);
        Assert.Equal("Table", SceneManager.GetActiveScene().Name);
        Assert.NotNull(SceneObject.Find("Board"));
        Assert.True(before.IsNull());
        Assert.False(_engine.Module.IsNull());
        // The result is the loader of the scene's file, not a scene object; callers learn the
        // scene's name from the callback.
        Assert.IsType<AssetFileLoader>(loader.ResultObject);

        loader.Release();
        // Release leaves the loader waiting for disposal, the sweep disposes it, and the unloading
        // is given two frames before the scene is looked up.
        ResourceEngine.SweepAll();
        _engine.Step(2);
        Assert.Null(SceneManager.GetSceneByName("Table"));
    }

    [Fact]
    public void A_synchronous_additive_scene_is_ready_within_the_request_and_loaded_beside_the_others()
    {
        var kept = new SceneObject("Kept");

        var loader = SceneLoader.Load(ResourceTestContent.Table, null, isAsync: false, isSingle: false);
        // Success is asserted before any frame has run, so the loader is done within the request.
        // The scene's objects are looked up only after the step that follows.
        Assert.True(loader.IsSuccess);
        _engine.Step();

        Assert.NotNull(SceneObject.Find("Board"));
        Assert.False(kept.IsNull());
        // Scene loaders are not shared: repeating the request for the same path gives a new
        // loader, even while the first is held.
        Assert.NotSame(loader, SceneLoader.Load(ResourceTestContent.Table, null, false, false));
    }

    [Fact]
    public void An_atlas_comes_from_the_atlas_folder_asynchronously_whatever_the_mode()
    {
        var atlases = new List<TextureAtlas?>();
        var loader = WidgetAtlasLoad.Load(ResourceTestContent.AtlasName, (_, a) => atlases.Add(a), LoaderMode.Sync);

        // The bundle address is in lower case, with the atlas folder in front and the prefab's
        // extension behind, while Desc further down keeps the name as "Common".
        Assert.Equal("atlas/common.prefab.ab", loader.bundleLoader!.Url);
        Assert.True(loader.bundleLoader.IsAsync());
        Assert.False(loader.IsCompleted);
        _engine.StepUntil(() => atlases.Count > 0, "the atlas");

        var atlas = Assert.Single(atlases)!;
        Assert.Equal("Common", loader.Desc);
        Assert.Equal(new Engine.Gui.Rect(0, 0, 4, 4), atlas.GetSprite("btn")!.rect);
        Assert.Null(atlas.GetSprite("none"));
    }

    [Theory]
    [InlineData(LoaderMode.Sync)]
    [InlineData(LoaderMode.Async)]
    public void A_model_template_plays_the_placeholder_controller_and_names_its_clip_bundle(LoaderMode mode)
    {
        var loader = ModelTemplateLoad.Load(ResourceTestContent.Hero, null, mode);
        _engine.StepUntil(() => loader.IsCompleted, "the model template");

        Assert.True(loader.IsSuccess);
        // The template depends on two bundles, the clips and the placeholder controller, in this
        // order. GetClipAssetsPath gives the address of the first, from which the real clips can
        // be loaded later.
        Assert.Equal(["models/hero.anims.ab", "models/hero_empty.controller.ab"], loader.DependencyLoaders.Select(d => d.Url));
        Assert.Equal("models/hero.anims.ab", loader.GetClipAssetsPath());
        var animator = loader.Asset!.GetComponentInChildren<Animator>(includeInactive: true)!;
        var controller = Assert.IsType<AnimatorController>(animator.runtimeAnimatorController);
        Assert.Equal("hero_empty", controller.Name);
        Assert.Equal(["idle", "run"], controller.animationClips.Select(c => c.Name));
        // Placeholder clips have the right names but no length. The override test further down
        // relies on this to tell a replaced clip from one left alone.
        Assert.All(controller.animationClips, c => Assert.Equal(0f, c.length));
    }

    [Fact]
    public void Model_loads_run_one_at_a_time_and_each_gives_its_own_instance()
    {
        var first = ModelLoad.Load(ResourceTestContent.Hero);
        var second = ModelLoad.Load(ResourceTestContent.Hero);
        Assert.Equal(1u, ModelLoad.cq.NumActive);
        Assert.Equal(1, ModelLoad.cq.Waiting);

        _engine.StepUntil(() => first.IsCompleted, "the first model");
        // Both requests were made in the same frame, so finding the second unfinished when the
        // first ends shows that they do not run side by side.
        Assert.False(second.IsCompleted);
        _engine.StepUntil(() => second.IsCompleted, "the second model");

        Assert.NotSame(first.Asset, second.Asset);
        Assert.Equal("Hero(Clone)", first.Desc);
        Assert.Equal(0, ModelLoad.cq.Waiting);
    }

    [Fact]
    public void Named_clips_of_the_clip_bundle_override_the_placeholders_and_the_instance_goes_at_the_sweep()
    {
        // Of the two names only "idle" has a placeholder in the controller. It becomes the real
        // looping clip of 1.5 s, "run" was not asked for and keeps length 0, and "jump" adds no
        // entry to the controller's clips.
        var loader = ModelLoad.Load(ResourceTestContent.Hero, null, LoaderMode.Sync, ["idle", "jump"]);

        Assert.True(loader.IsSuccess);
        var model = loader.Asset!;
        var controller = Assert.IsType<AnimatorOverrideController>(model.GetComponentInChildren<Animator>()!.runtimeAnimatorController);
        var clips = controller.animationClips;
        Assert.Equal(["idle", "run"], clips.Select(c => c.Name));
        Assert.Equal(1.5f, clips[0].length);
        Assert.True(clips[0].isLooping);
        Assert.Equal(0f, clips[1].length);

        loader.Release();
        ResourceEngine.SweepAll();
        _engine.Step();
        // The instance belongs to its loader: once that is released and swept, the model is gone
        // after the next frame, so a user must not keep it beyond the release.
        Assert.True(model.IsNull());
    }

    [Fact]
    public void With_bundles_off_the_bundle_only_loaders_end_empty()
    {
        // Disposed when the method returns, hence before the engine, which the class disposes
        // after the test.
        using var builtIn = new BuiltInResourcesMode(_engine.Engine);
        var atlas = WidgetAtlasLoad.Load(ResourceTestContent.AtlasName);
        var template = ModelTemplateLoad.Load(ResourceTestContent.Hero);
        var model = ModelLoad.Load(ResourceTestContent.Hero);
        _engine.Step(2);

        Assert.True(atlas.IsError && template.IsError && model.IsError);
        // The three loaders end in error without leaving a bundle loader registered, so nothing
        // waits for a bundle in this mode.
        Assert.Empty(AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader)));
    }
}
