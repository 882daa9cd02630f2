/*
 * Checks how animation clips and controllers are read from asset bundles, and how controllers
 * behave when overridden or copied. The loading tests write bundle files into a temporary folder
 * and load them into a running test engine, where references between bundles resolve by asset
 * path. The other tests build clips and controllers directly and compare them by identity, since
 * two clips may share a name.
 */
using Engine.Animation;
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Tests.Assets;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempFolder _files = new();

    /// <summary>
    /// The engine goes first, so the bundles loaded from the folder are no longer in use when their
    /// files are deleted.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Writes the assets as a bundle file and loads it. A null result becomes an exception, so a
    /// test stops here and not at a later, less telling assertion.
    /// </summary>
    private AssetBundle Load(string name, params (string Path, byte[] Bytes)[] assets) =>
        AssetBundle.LoadFromFile(_files.Write(name, AssetFiles.Bundle(name, assets))) ?? throw new InvalidOperationException("bundle did not load");

    [Fact]
    public void Clips_and_controllers_load_from_bundles_and_a_template_names_its_controller()
    {
        // The clip bundle is not kept in a variable; it only has to be loaded, so that the
        // controller can find Idle and Run by path.
        Load("models/hero.anims.ab",
            ("Models/Hero.anims/Idle.anim", AssetFiles.Json("""{ "length": 1.5, "frameRate": 24, "isLooping": true }""")),
            ("Models/Hero.anims/Run.anim", AssetFiles.Json("""{ "length": 0.8 }""")));
        var controllers = Load("models/hero.controller.ab", ("Models/Hero.controller", AssetFiles.Json(
            """{ "clips": [ { "asset": "Models/Hero.anims/Idle.anim" }, { "name": "wave", "length": 2 }, { "asset": "Models/Hero.anims/Run.anim" } ] }""")));
        var models = Load("models/hero.prefab.ab", ("Models/Hero.prefab", AssetFiles.Json(
            """{ "name": "Hero", "components": [ { "type": "Engine.Animation.Animator", "fields": { "runtimeAnimatorController": { "asset": "Models/Hero.controller" } } } ] }""")));

        var controller = controllers.LoadAsset<AnimatorController>("hero.controller")!;
        var clips = controller.animationClips;
        Assert.Equal("hero", controller.Name);
        // Clips keep the order of the JSON array, inline ones among them. Loaded clips are named
        // by the lower-case file stem, the inline one by its "name".
        Assert.Equal(["idle", "wave", "run"], clips.Select(c => c.Name));
        Assert.Equal([1.5f, 2f, 0.8f], clips.Select(c => c.length));
        Assert.Equal(24f, clips[0].frameRate);
        Assert.True(clips[0].isLooping);
        var template = models.LoadAsset<SceneObject>("hero.prefab")!;
        Assert.Same(controller, template.GetComponent<Animator>()!.runtimeAnimatorController);
        // Asking for the base type gives the very object that was loaded as AnimatorController.
        Assert.Same(controller, controllers.LoadAsset<RuntimeAnimatorController>("hero.controller"));
    }

    /// <summary>
    /// The cases are a nameless inline clip, an unknown clip field, an unknown controller member,
    /// an object in place of the array, and an array in place of the whole object. The message must
    /// give the path down to the faulty element, such as clips[0].speed.
    /// </summary>
    [Theory]
    [InlineData("""{ "clips": [ { "length": 1 } ] }""", "Models/Bad.controller.clips[0]: a clip written inline needs a \"name\"")]
    [InlineData("""{ "clips": [ { "name": "a", "speed": 1 } ] }""", "Models/Bad.controller.clips[0].speed: AnimationClip has no field or settable property 'speed'")]
    [InlineData("""{ "states": [] }""", "Models/Bad.controller.states: a controller has no member 'states'")]
    [InlineData("""{ "clips": {} }""", "Models/Bad.controller.clips: expected an array")]
    [InlineData("""[]""", "Models/Bad.controller: expected an object")]
    public void Faulty_controllers_fail_naming_the_place(string json, string expected)
    {
        var bundle = Load("models/bad.controller.ab", ("Models/Bad.controller", AssetFiles.Json(json)));
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset<AnimatorController>("bad.controller"));

        Assert.Contains(expected, Assert.Single(log.Messages(LogType.Error)), StringComparison.Ordinal);
    }

    [Fact]
    public void An_override_controller_replaces_source_clips_by_clip_or_name()
    {
        var idle = Clip("idle");
        var run = Clip("run");
        // Shares its name with run but is another object, so the assertions can tell an override
        // from its source.
        var fastRun = Clip("run");
        var wave = Clip("wave");
        var overrides = new AnimatorOverrideController(new AnimatorController([idle, run]));
        Assert.Equal(2, overrides.overridesCount);

        overrides["run"] = fastRun;
        // Neither wave nor "jump" is a clip of the source controller, so these two assignments
        // change nothing; only "run" found its match by name.
        overrides[wave] = idle;
        overrides["jump"] = wave;

        Assert.Equal([idle, fastRun], overrides.animationClips);
        Assert.Same(fastRun, overrides[run]);
        Assert.Null(overrides[wave]);
        // Starts with a pair that must be gone afterwards: GetOverrides replaces the list's
        // contents and gives null for a clip without an override.
        var pairs = new List<KeyValuePair<AnimationClip, AnimationClip?>> { new(wave, wave) };
        overrides.GetOverrides(pairs);
        Assert.Equal([new(idle, null), new(run, fastRun)], pairs);

        // Sets idle to wave and ignores the pair for wave, which is no source clip. run is not
        // mentioned and keeps fastRun.
        overrides.ApplyOverrides([new(idle, wave), new(wave, run)]);
        Assert.Equal([wave, fastRun], overrides.animationClips);

        // A new source controller drops the earlier overrides, even though it holds the same run
        // clip.
        overrides.runtimeAnimatorController = new AnimatorController([run]);
        Assert.Equal([run], overrides.animationClips);
        Assert.Null(overrides[run]);
    }

    [Fact]
    public void Copies_of_a_model_share_its_controller()
    {
        var controller = new AnimatorController([Clip("idle")]);
        var model = new SceneObject("Model");
        model.AddComponent<Animator>().runtimeAnimatorController = controller;

        var copy = EngineObject.Instantiate(model);

        Assert.Same(controller, copy.GetComponent<Animator>()!.runtimeAnimatorController);
    }

    private static AnimationClip Clip(string name) => new() { Name = name };
}
