/*
 * Checks loading by name from a resource folder: choice by type, caching, template references,
 * refused names, damage and asynchronous requests. The folder is the static Resources.Root, so the
 * constructor points it at a temporary folder filled with small files and Dispose puts the earlier
 * value back. Loaded objects are shared between calls while an engine runs, which is why many
 * checks compare references instead of contents.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly TestEngine _engine = new();
    private readonly TempFolder _root = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test changed it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public ResourcesTests()
    {
        // Templates create only registered component types, so holder.prefab below depends on this
        // call.
        ComponentTypes.Register<AssetHolder>();
        Resources.Root = _root.Path;
        _root.Write("img/tile.png", AssetFiles.Png(2, 2, (x, y) => Engine.Mathematics.Color.red));
        // Shares its name with tile.png apart from the extension, so a load of "img/tile" has to
        // choose between them.
        _root.Write("img/tile.txt", AssetFiles.Json("a tile"));
        _root.Write("ui/holder.prefab", AssetFiles.Json("""{ "name": "Holder", "components": [ { "type": "Engine.Tests.Assets.AssetHolder", "fields": { "texture": { "resource": "img/tile" } } } ] }"""));
        _root.Write("SoundSettings.asset", AssetFiles.Json("""{ "volume": 0.5 }"""));
        // Three bytes that are no PNG, for the tests of damaged files.
        _root.Write("broken.png", [1, 2, 3]);
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        _engine.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Files_of_one_name_are_chosen_by_the_type_asked_for()
    {
        var texture = Resources.Load<Texture2D>("img/tile");
        Assert.NotNull(texture);
        Assert.Same(texture, Resources.Load<Texture2D>("img/tile"));
        // With no type given, the texture is chosen over the text file of the same name.
        Assert.Same(texture, Resources.Load("img/tile"));
        Assert.Same(texture, Resources.Load<Sprite>("img/tile")!.texture);
        Assert.Equal("a tile", Resources.Load<TextAsset>("img/tile.txt")!.text);
        // Files of this name exist, but none is a material, so the result is null and not an
        // object of another type.
        Assert.Null(Resources.Load<Material>("img/tile"));
    }

    [Fact]
    public void Templates_resolve_built_in_resource_references_and_settings_load_onto_their_type()
    {
        var holder = Resources.Load<AssetHolder>("ui/holder");
        Assert.NotNull(holder);
        Assert.Same(Resources.Load<Texture2D>("img/tile"), holder.texture);
        Assert.Same(holder.SceneObject, Resources.Load<SceneObject>("ui/holder"));

        Assert.Equal(0.5f, Resources.Load<SoundSettings>("SoundSettings")!.volume);
        // The settings file holds only field values, so the type argument has to say what to
        // create; without it the load gives null.
        Assert.Null(Resources.Load("SoundSettings"));
    }

    [Theory]
    [InlineData("unused assets are unloaded")]
    [InlineData("the next engine run starts")]
    [InlineData("no engine runs")]
    public void The_next_load_reads_again_when(string when)
    {
        static TextAsset? Load() => Resources.Load<TextAsset>("img/tile.txt");
        var first = Load();
        Assert.Same(first, Load());
        switch (when)
        {
            case "unused assets are unloaded":
                Resources.UnloadUnusedAssets();
                break;
            case "the next engine run starts":
                _engine.Dispose();
                // The fixture's engine is disposed before another starts. It is disposed once more
                // after the test, so TestEngine has to accept a second Dispose.
                using (new TestEngine())
                {
                    Assert.NotSame(first, Load());
                }
                // The check was made inside the new run, which has ended by now, so the shared
                // check after the switch is skipped.
                return;
            default:
                _engine.Dispose();
                // Without an engine nothing is kept between loads: even two calls in a row give
                // different objects.
                Assert.NotSame(Load(), Load());
                break;
        }
        Assert.NotSame(first, Load());
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("img/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("img/./tile")]
    [InlineData("")]
    public void Names_leaving_the_folder_are_refused(string name)
    {
        // Puts a real file beside the root, where "../outside" and "img/../../outside" would lead.
        // Null then shows that the name was refused, not merely that no file was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.txt"), "x");
        Assert.Null(Resources.Load<TextAsset>(name));
    }

    [Fact]
    public void Damaged_files_are_logged_and_give_null()
    {
        using var log = new LogCapture();
        Assert.Null(Resources.Load<Texture2D>("broken"));
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith("Resources: 'broken' couldn't be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame()
    {
        var request = Resources.LoadAsync<Texture2D>("img/tile");
        var missing = Resources.LoadAsync<Texture2D>("img/none");
        var damaged = Resources.LoadAsync<Texture2D>("broken");
        // Even the missing and the damaged file are not reported as done at once; the outcome of
        // all three arrives through stepped frames.
        Assert.False(request.isDone || missing.isDone || damaged.isDone);

        Assert.True(_engine.StepUntil(() => request.isDone && missing.isDone && damaged.isDone));

        // The asynchronous load shares its result with the synchronous one.
        Assert.Same(Resources.Load<Texture2D>("img/tile"), request.asset);
        Assert.Null(missing.asset);
        Assert.Null(damaged.asset);
    }
}
