/*
 * Checks asset bundles from loading to unloading: lookup by name, typed views, references between
 * bundles, error messages, asynchronous loads, scenes, settings, meshes and the manifest. Most
 * tests write small bundles to a temporary folder, load them, and then ask for assets, which are
 * built on request and handed out as the same object afterwards. A reference resolves through the
 * bundles loaded at that time, so dependencies are loaded before the asset that names them is
 * requested. Log captures open just before the step whose messages are checked.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// Texture and sprite name the same picture, so one file has to serve two field types. The
    /// speed is a plain value that must arrive even when the references can't be resolved.
    /// </summary>
    private const string HolderTemplate = """
        { "name": "Holder", "components": [ { "type": "Engine.Tests.Assets.AssetHolder",
          "fields": { "texture": { "asset": "UI/Bg.png" }, "sprite": { "asset": "UI/Bg.png" }, "material": { "asset": "UI/Bg.mat" }, "speed": 2.5 } } ] }
        """;

    /// <summary>
    /// Has one entry for each kind of property, and a texture reference that makes the material
    /// depend on the picture's bundle.
    /// </summary>
    private const string BgMaterial = """
        { "shader": "Unlit/Texture", "renderQueue": 3000, "floats": { "_Power": 0.55 }, "colors": { "_Color": [1, 0, 0, 0.5] },
          "vectors": { "_Rect": [0, 0.5, 1, 0.5] }, "textures": { "_MainTex": { "asset": "UI/Bg.png" } } }
        """;

    private readonly TestEngine _engine = new();
    private readonly TempFolder _files = new();
    /// <summary>
    /// Four by two pixels, with red rising from 0 to 1 across x and green equal to y. The size
    /// comes back in the assertions on the sprite's rect and the texture's width.
    /// </summary>
    private readonly byte[] _png = AssetFiles.Png(4, 2, (x, y) => new Engine.Mathematics.Color(x / 3f, y, 0, 1));

    /// <summary>
    /// Templates name their component types as text, so the holder must be registered before a
    /// template is read. xUnit makes a new instance for each test, so this runs before each of
    /// them.
    /// </summary>
    public AssetBundleTests() => ComponentTypes.Register<AssetHolder>();

    /// <summary>
    /// The engine is disposed before the folder that holds the files its bundles were loaded from.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _files.Dispose();
    }

    /// <summary>
    /// Builds a bundle file under the given name and loads it, throwing if the load gives null, so
    /// that callers can rely on a bundle.
    /// </summary>
    private AssetBundle Load(string name, params (string Path, byte[] Bytes)[] assets) =>
        AssetBundle.LoadFromFile(_files.Write(name, AssetFiles.Bundle(name, assets))) ?? throw new InvalidOperationException("bundle did not load");

    private AssetBundle LoadBackground() => Load("ui/bg.png.ab", ("UI/Bg.png", _png));

    /// <summary>
    /// Tuple elements are evaluated from left to right, so the picture's bundle is loaded first,
    /// then the material's, then the template's. No asset is requested yet.
    /// </summary>
    private (AssetBundle Texture, AssetBundle Material, AssetBundle Template) LoadHolderSet() =>
        (LoadBackground(), Load("ui/bg.mat.ab", ("UI/Bg.mat", AssetFiles.Json(BgMaterial))), Load("ui/holder.prefab.ab", ("UI/Holder.prefab", AssetFiles.Json(HolderTemplate))));

    /// <summary>
    /// The names cover the file name, another case, the stem without extension, the full path, and
    /// a path with a backslash in lower case. All must lead to one object.
    /// </summary>
    [Theory]
    [InlineData("bg.png")]
    [InlineData("BG.PNG")]
    [InlineData("bg")]
    [InlineData("UI/Bg.png")]
    [InlineData("ui\\bg.png")]
    public void Assets_are_found_by_entry_name_stem_or_built_path_ignoring_case(string name)
    {
        var bundle = LoadBackground();

        Assert.True(bundle.Contains(name));
        var texture = bundle.LoadAsset<Texture2D>(name);
        Assert.NotNull(texture);
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("bg.png"));
        Assert.Same(texture, bundle.LoadAsset(name));
        // The asset takes the lower-case stem as its name, while the listing below keeps the path
        // in its built spelling.
        Assert.Equal("bg", texture.Name);
        Assert.Equal(["UI/Bg.png"], bundle.GetAllAssetNames());
        Assert.Equal("ui/bg.png.ab", bundle.Name);
        Assert.False(bundle.isStreamedSceneAssetBundle);
    }

    /// <summary>
    /// One picture can be asked for as a texture or as a sprite; the sprite is made around the same
    /// texture, spans all of it, and is kept for the next request.
    /// </summary>
    [Fact]
    public void Views_of_an_asset_are_made_once_and_other_kinds_are_refused()
    {
        var bundle = LoadBackground();
        using var log = new LogCapture();

        var sprite = bundle.LoadAsset<Sprite>("bg.png");
        Assert.NotNull(sprite);
        Assert.Same(sprite, bundle.LoadAsset<Sprite>("bg.png"));
        Assert.Same(bundle.LoadAsset<Texture2D>("bg.png"), sprite.texture);
        Assert.Equal(new Engine.Gui.Rect(0, 0, 4, 2), sprite.rect);

        // A request for a wrong type gives null and a warning that says what the asset is. A
        // missing name gives null too, and neither counts as an error.
        Assert.Null(bundle.LoadAsset<Material>("bg.png"));
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("'bg.png' is a texture, not a Material", StringComparison.Ordinal));
        Assert.Null(bundle.LoadAsset<Texture2D>("missing.png"));
        Assert.False(bundle.Contains("missing.png"));
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void Template_references_resolve_through_loaded_dependency_bundles()
    {
        var (texture, material, template) = LoadHolderSet();

        var root = template.LoadAsset<SceneObject>("holder.prefab");
        Assert.NotNull(root);
        // A loaded template belongs to no scene; only the copy made by Instantiate below enters
        // one.
        Assert.Null(root.Scene);
        var holder = root.GetComponent<AssetHolder>()!;
        // Asking for a component type gives the component on the template's root, not a second
        // template.
        Assert.Same(holder, template.LoadAsset<AssetHolder>("holder.prefab"));
        Assert.Same(texture.LoadAsset<Texture2D>("bg.png"), holder.texture);
        Assert.Same(texture.LoadAsset<Sprite>("bg.png"), holder.sprite);
        Assert.Same(material.LoadAsset<Material>("bg.mat"), holder.material);
        // Two routes meet here: the template names the picture directly and again through its
        // material, and both must end at the same texture.
        Assert.Same(holder.texture, holder.material!.mainTexture);
        Assert.Equal(2.5f, holder.speed);

        var copy = EngineObject.Instantiate(root);
        // Instantiate copies the object and its component but shares the assets they refer to.
        Assert.Same(holder.material, copy.GetComponent<AssetHolder>()!.material);
        Assert.NotNull(copy.Scene);
    }

    [Fact]
    public void Material_descriptions_set_every_property_kind()
    {
        var (texture, material, _) = LoadHolderSet();

        var m = material.LoadAsset<Material>("UI/Bg.mat")!;

        Assert.Equal(("Unlit/Texture", 3000), (m.shaderName, m.renderQueue));
        Assert.Equal(0.55f, m.GetFloat("_Power"));
        Assert.Equal(new Engine.Mathematics.Color(1, 0, 0, 0.5f), m.color);
        Assert.Equal(new System.Numerics.Vector4(0, 0.5f, 1, 0.5f), m.GetVector("_Rect"));
        Assert.Same(texture.LoadAsset<Texture2D>("bg.png"), m.GetTexture("_MainTex"));
        Assert.True(m.HasProperty("_Power"));
        Assert.False(m.HasProperty("_Missing"));
    }

    [Fact]
    public void A_reference_to_an_unloaded_bundle_leaves_the_field_empty_with_a_warning_naming_the_place()
    {
        // Only the template's bundle is loaded, so its references to the picture and the material
        // find nothing.
        var template = Load("ui/holder.prefab.ab", ("UI/Holder.prefab", AssetFiles.Json(HolderTemplate)));
        using var log = new LogCapture();

        var holder = template.LoadAsset<AssetHolder>("holder.prefab")!;

        // An unresolved reference costs only its own field: the template still loads and speed is
        // still read.
        Assert.Null(holder.texture);
        Assert.Equal(2.5f, holder.speed);
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("UI/Holder.prefab.components[0].fields.texture: asset 'UI/Bg.png' is not available", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases are a type that was never registered, a field the component lacks, a plain string
    /// where an object with "asset" is needed, and JSON that breaks off. Unlike a missing bundle,
    /// each of these makes the whole template fail.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "Engine.Tests.Assets.NeverRegistered" } ] }""", "UI/Bad.prefab.components[0]: unknown component type 'Engine.Tests.Assets.NeverRegistered'")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Engine.Tests.Assets.AssetHolder", "fields": { "nothing": 1 } } ] }""", "UI/Bad.prefab.components[0].fields.nothing: AssetHolder has no field")]
    [InlineData("""{ "name": "x", "components": [ { "type": "Engine.Tests.Assets.AssetHolder", "fields": { "texture": "UI/Bg.png" } } ] }""", "UI/Bad.prefab.components[0].fields.texture: expected an asset reference")]
    [InlineData("""{ "name": "x" """, "UI/Bad.prefab: not valid JSON")]
    public void Faulty_templates_fail_with_an_error_naming_bundle_entry_and_place(string json, string expected)
    {
        var bundle = Load("ui/bad.prefab.ab", ("UI/Bad.prefab", AssetFiles.Json(json)));
        using var log = new LogCapture();

        Assert.Null(bundle.LoadAsset<SceneObject>("bad.prefab"));

        var error = Assert.Single(log.Messages(LogType.Error));
        // The message starts with the bundle and the name as requested, and then gives the place
        // inside the asset by its built path.
        Assert.StartsWith("AssetBundle 'ui/bad.prefab.ab': asset 'bad.prefab' couldn't be loaded: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Unloading_with_objects_destroys_what_was_handed_out_and_without_keeps_it()
    {
        var keep = LoadBackground();
        var kept = keep.LoadAsset<Texture2D>("bg.png")!;
        // Passing false destroys the bundle alone and leaves the texture alive. A later load from
        // the destroyed bundle gives null and one error.
        keep.Unload(false);
        Assert.False(kept.IsDestroyed);
        Assert.True(keep.IsDestroyed);
        using (var log = new LogCapture())
        {
            Assert.Null(keep.LoadAsset<Texture2D>("bg.png"));
            Assert.Single(log.Messages(LogType.Error));
        }

        // Loads a bundle under the same name again, which works because the first one was
        // unloaded. That one is no longer counted, so three are listed below.
        var (texture, _, template) = LoadHolderSet();
        var root = template.LoadAsset<SceneObject>("holder.prefab")!;
        var tex = texture.LoadAsset<Texture2D>("bg.png")!;
        Assert.Equal(3, AssetBundle.GetAllLoadedAssetBundles().Length);
        // Passing true also destroys the objects the bundles have handed out, the template as well
        // as the texture.
        AssetBundle.UnloadAllAssetBundles(true);
        Assert.True(root.IsDestroyed);
        Assert.True(tex.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame_with_the_same_object()
    {
        var bundle = LoadBackground();

        var request = bundle.LoadAssetAsync<Texture2D>("bg.png");
        var missing = bundle.LoadAssetAsync<Texture2D>("nothing.png");
        // Neither request is finished on return, not even the one for a name the bundle lacks;
        // both need the engine to step.
        Assert.False(request.isDone);
        Assert.False(missing.isDone);
        Assert.True(_engine.StepUntil(() => request.isDone && missing.isDone));

        Assert.Equal(1f, request.progress);
        var texture = Assert.IsType<Texture2D>(request.asset);
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("bg.png"));
        // A found asset is listed as the only element, and a missing one gives an empty list
        // rather than a list holding null.
        Assert.Equal([texture], request.allAssets);
        Assert.Null(missing.asset);
        Assert.Empty(missing.allAssets);
    }

    [Fact]
    public void An_asynchronous_load_outlived_by_its_bundle_completes_empty()
    {
        var bundle = LoadBackground();
        using var log = new LogCapture();

        var request = bundle.LoadAssetAsync<Texture2D>("bg.png");
        // The bundle goes away before a frame has run. The request must still finish, or code
        // waiting for it would hang, and it does so with null and without an error.
        bundle.Unload(true);
        Assert.True(_engine.StepUntil(() => request.isDone));

        Assert.Null(request.asset);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void A_fiber_waits_for_an_asynchronous_load()
    {
        var bundle = LoadBackground();
        var host = new SceneObject("host").AddComponent<FiberHost>();
        Texture2D? seen = null;
        host.StartFiber(Wait());
        // The fiber hands its result out through the captured variable, which stays null until the
        // wait has ended.
        Assert.True(_engine.StepUntil(() => seen is not null));
        Assert.Equal(4, seen!.width);

        System.Collections.IEnumerator Wait()
        {
            var request = bundle.LoadAssetAsync<Texture2D>("bg.png");
            // Yielding the request suspends the fiber until the load is done, so its asset can be
            // read on the next line.
            yield return request;
            seen = (Texture2D?)request.asset;
        }
    }

    [Fact]
    public void An_asynchronous_load_of_a_damaged_asset_completes_empty()
    {
        // Three bytes are no PNG. The bundle itself loads, and the damage shows only when the
        // asset is requested; the request then completes with null and an error in the log.
        var bundle = Load("ui/broken.png.ab", ("UI/Broken.png", [1, 2, 3]));
        using var log = new LogCapture();

        var request = bundle.LoadAssetAsync<Texture2D>("broken.png");
        Assert.True(_engine.StepUntil(() => request.isDone));

        Assert.Null(request.asset);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("asset 'broken.png' couldn't be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_bundles_make_their_scenes_loadable_until_unloaded()
    {
        var scene = """{ "name": "Table", "objects": [ { "name": "Board", "components": [ { "type": "Engine.Tests.Assets.AssetHolder", "fields": { "texture": { "asset": "UI/Bg.png" } } } ] } ] }""";
        var textures = LoadBackground();
        var bundle = Load("scenes/table.scene.ab", ("Scenes/Table.scene", AssetFiles.Json(scene)));
        using var log = new LogCapture();

        // A scene bundle lists its content as scene paths and not as assets, and a request for the
        // scene as an asset gives null with a single warning.
        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.Equal(["Scenes/Table.scene"], bundle.GetAllScenePaths());
        Assert.Empty(bundle.GetAllAssetNames());
        Assert.Null(bundle.LoadAsset("table.scene"));
        Assert.Single(log.Messages(LogType.Warning));

        // The scene is found by its bare name, without folder or extension, and one step is enough
        // to finish the load.
        var load = SceneManager.LoadSceneAsync("Table");
        Assert.NotNull(load);
        _engine.Step();
        Assert.True(load.isDone);
        var board = SceneObject.Find("Board")!;
        Assert.Same(textures.LoadAsset<Texture2D>("bg.png"), board.GetComponent<AssetHolder>()!.texture);

        // Once its bundle is unloaded the name is unknown again, and the call returns null instead
        // of an operation.
        bundle.Unload(false);
        Assert.Null(SceneManager.LoadSceneAsync("Table"));
    }

    [Fact]
    public void Settings_assets_load_only_onto_their_type()
    {
        var settings = """{ "volume": 0.25, "click": { "asset": "Sound/Click.wav" } }""";
        // Loaded first, so the settings can resolve their "click" reference to this sound.
        var sounds = Load("sound/click.wav.ab", ("Sound/Click.wav", AssetFiles.Wav(1, 8000, [0.5f])));
        var bundle = Load("sound/settings.asset.ab", ("Sound/Settings.asset", AssetFiles.Json(settings)));
        using var log = new LogCapture();

        var loaded = bundle.LoadAsset<SoundSettings>("settings.asset")!;

        Assert.Equal(0.25f, loaded.volume);
        // The JSON has no "channels", so 8 is the value the settings object already had: only
        // members that are named get overwritten.
        Assert.Equal(8, loaded.channels);
        Assert.Same(sounds.LoadAsset<Engine.Audio.AudioClip>("click.wav"), loaded.click);
        Assert.Same(loaded, bundle.LoadAsset<SoundSettings>("settings"));
        // Without a type there is nothing to read the values onto, so the untyped request gives
        // null and a warning.
        Assert.Null(bundle.LoadAsset("settings.asset"));
        Assert.Contains(log.Messages(LogType.Warning), m => m.Contains("loads only as its settings type", StringComparison.Ordinal));
    }

    [Fact]
    public void Meshes_read_from_their_description()
    {
        var mesh = """{ "vertices": [[0, 0, 0], [1, 0, 0], [0, 1, 0]], "triangles": [0, 2, 1], "colors": [[1, 0, 0], [0, 1, 0], [0, 0, 1]] }""";
        // With a single vertex only index 0 is valid. Index 1 is the first one out of range and is
        // the one the error names, while the good mesh in the same bundle still loads.
        var bad = """{ "vertices": [[0, 0, 0]], "triangles": [0, 1, 2] }""";
        var bundle = Load("models/tri.mesh.ab", ("Models/Tri.mesh", AssetFiles.Json(mesh)), ("Models/Bad.mesh", AssetFiles.Json(bad)));
        using var log = new LogCapture();

        var loaded = bundle.LoadAsset<Mesh>("tri.mesh")!;
        Assert.Equal(3, loaded.vertexCount);
        Assert.Equal([0, 2, 1], loaded.triangles);
        Assert.Null(bundle.LoadAsset<Mesh>("bad.mesh"));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("Models/Bad.mesh.triangles: Index 1 names no vertex", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manifest_loads_from_memory_and_lists_dependencies_first()
    {
        // The template needs the material and the picture, and the material needs the picture. The
        // entries stand in reverse order, so the expected order must come from the dependencies
        // themselves.
        var dependencies = BundleDependencies.FromDirectDependencies(new Dictionary<string, IReadOnlyCollection<string>>
        {
            ["ui/holder.prefab.ab"] = ["ui/bg.mat.ab", "ui/bg.png.ab"],
            ["ui/bg.mat.ab"] = ["ui/bg.png.ab"],
            ["ui/bg.png.ab"] = [],
        });
        var index = new BundleIndex("Linux", BundleKind.Assets, [new BundleAssetInfo("assetbundlemanifest", "AssetBundleManifest", AssetKind.Manifest)]);
        // The index names one asset and the list beside it holds that asset's bytes; the bundle is
        // written and loaded without touching a file.
        var bundle = AssetBundle.LoadFromMemory(ResPack.Build.BundleWriter.Write(index, [dependencies.ToJson()]))!;

        var loaded = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;

        // The picture comes before the material that uses it, so loading in this order finds each
        // dependency in place. It is listed once, though it is reached directly and through the
        // material.
        Assert.Equal(["ui/bg.png.ab", "ui/bg.mat.ab"], loaded.GetAllDependencies("ui/holder.prefab.ab"));
        Assert.Equal(["ui/bg.mat.ab", "ui/bg.png.ab"], loaded.GetDirectDependencies("ui/holder.prefab.ab"));
        Assert.Empty(loaded.GetAllDependencies("ui/bg.png.ab"));
        // A name the manifest doesn't know gives an empty list, just like a bundle without
        // dependencies.
        Assert.Empty(loaded.GetAllDependencies("not/listed.ab"));
        // The bundle names come back in alphabetical order, not in the order in which they were
        // entered.
        Assert.Equal(["ui/bg.mat.ab", "ui/bg.png.ab", "ui/holder.prefab.ab"], loaded.GetAllAssetBundles());
    }
}
