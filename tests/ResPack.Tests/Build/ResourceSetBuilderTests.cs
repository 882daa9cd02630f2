using System.Security.Cryptography;
using System.Text.Json;
using Engine.Assets;
using Engine.Core;
using Engine.Rendering;
using ResPack.Build;

namespace ResPack.Tests.Build;

public sealed class ResourceSetBuilderTests : IDisposable
{
    private readonly ContentFolder _folder = new ContentFolder().WithTile();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_set_holds_one_bundle_per_asset_the_manifest_and_the_configuration()
    {
        var result = ResourceSetBuilder.Build(_folder.Options());

        Assert.Equal(3, result.Bundles);
        Assert.Equal(
            ["Bundles/Linux/Linux", "Bundles/Linux/ResConfig.json", "Bundles/Linux/demo/tile.mat.ab", "Bundles/Linux/demo/tile.png.ab", "Bundles/Linux/demo/tile.prefab.ab"],
            _folder.Snapshot().Keys);
    }

    [Fact]
    public void Building_again_gives_the_same_bytes_and_rewrites_nothing()
    {
        ResourceSetBuilder.Build(_folder.Options());
        var first = _folder.Snapshot();
        Directory.Delete(_folder.Output, recursive: true);
        ResourceSetBuilder.Build(_folder.Options());
        Assert.Equal(first, _folder.Snapshot());

        var again = ResourceSetBuilder.Build(_folder.Options());

        Assert.Equal(new OutputFolder.Changes(0, 5, 0), again.Changes);
        Assert.Equal(first, _folder.Snapshot());
    }

    [Fact]
    public void The_configuration_lists_every_file_with_its_size_and_lower_case_md5()
    {
        ResourceSetBuilder.Build(_folder.Options("1.2.0.7") with { UpdateUrl = "http://127.0.0.1:8080/" });
        var files = _folder.Snapshot();
        using var config = JsonDocument.Parse(files["Bundles/Linux/ResConfig.json"]);
        var root = config.RootElement;

        Assert.Equal("1.2.0.7", root.GetProperty("version").GetString());
        Assert.Equal("http://127.0.0.1:8080/", root.GetProperty("updateUrl").GetString());
        Assert.Equal(0, root.GetProperty("luaFiles").GetArrayLength());
        var records = root.GetProperty("resFiles").EnumerateArray().ToList();
        Assert.Equal(files.Keys.Where(k => !k.EndsWith("ResConfig.json", StringComparison.Ordinal)), records.Select(r => r.GetProperty("fileName").GetString()));
        foreach (var record in records)
        {
            var bytes = files[record.GetProperty("fileName").GetString()!];
            Assert.Equal(bytes.Length, record.GetProperty("size").GetDouble());
#pragma warning disable CA5351 // the file format records MD5s; the test computes its own to compare
            Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), record.GetProperty("md5").GetString());
#pragma warning restore CA5351
        }
    }

    [Fact]
    public void The_engine_loads_the_set_with_dependencies_from_the_manifest()
    {
        ResourceSetBuilder.Build(_folder.Options());
        using var engine = new TestEngine();

        var manifestBundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(_folder.Set, "Linux")))!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        var dependencies = manifest.GetAllDependencies("demo/tile.prefab.ab");
        Assert.Equal(["demo/tile.png.ab", "demo/tile.mat.ab"], dependencies);
        Assert.Equal(["demo/tile.png.ab"], manifest.GetDirectDependencies("demo/tile.mat.ab"));
        var loaded = dependencies.Select(d => AssetBundle.LoadFromFile(Path.Combine(_folder.Set, d))!).ToList();
        var bundle = AssetBundle.LoadFromFile(Path.Combine(_folder.Set, "demo/tile.prefab.ab"))!;

        var template = bundle.LoadAsset<SceneObject>("tile.prefab")!;
        var material = template.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(loaded[1].LoadAsset<Material>("tile.mat"), material);
        Assert.Same(loaded[0].LoadAsset<Texture2D>("Demo/Tile.png"), material.mainTexture);
        Assert.Equal(2, material.mainTexture!.width);
    }

    [Fact]
    public void Scenes_get_scene_bundles()
    {
        _folder.Add("Scenes/Table.scene", """{ "name": "Table", "objects": [ { "name": "Board" } ] }""");
        ResourceSetBuilder.Build(_folder.Options());
        using var engine = new TestEngine();

        var bundle = AssetBundle.LoadFromFile(Path.Combine(_folder.Set, "scenes/table.scene.ab"))!;

        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.NotNull(Engine.Scenes.SceneManager.LoadSceneAsync("Table"));
    }

    [Fact]
    public void Files_the_content_no_longer_has_are_removed_and_nothing_beside_the_set_is_touched()
    {
        ResourceSetBuilder.Build(_folder.Options());
        var beside = Path.Combine(_folder.Output, "Bundles", "Other.txt");
        File.WriteAllText(beside, "kept");
        _folder.Remove("Demo/Tile.prefab");

        var result = ResourceSetBuilder.Build(_folder.Options());

        Assert.Equal(1, result.Changes.Removed);
        Assert.False(File.Exists(Path.Combine(_folder.Set, "demo/tile.prefab.ab")));
        Assert.True(File.Exists(beside));
        Assert.Equal(2, result.Bundles);
    }

    [Theory]
    [InlineData("Demo/Tile.mat", """{ "textures": { "_MainTex": { "asset": "Demo/None.png" } } }""", "Demo/Tile.mat: $.textures._MainTex: asset 'Demo/None.png' is not in the content")]
    [InlineData("Demo/Tile.png", "not a png", "Demo/Tile.png: not a PNG or JPEG image")]
    [InlineData("Demo/Tile.mat", """{ "shader": """, "Demo/Tile.mat: not valid JSON")]
    [InlineData("Demo/TILE.PNG", "x", "differ only in letter case")]
    [InlineData("Demo/Notes.docx", "x", "Demo/Notes.docx: '.docx' is not an asset type")]
    [InlineData("Scenes/Lobby.scene", """{ "name": "Hall" }""", "a scene is named like its file, 'Lobby'")]
    [InlineData("Demo/Tile.png.mat", """{ "textures": { "t": { "asset": "Demo/Tile.prefab" } } }""", "dependency cycle")]
    [InlineData("Models/Hero.anims/Notes.txt", "x", "Models/Hero.anims/Notes.txt: a '.anims' folder holds animation clips (.anim) only")]
    [InlineData("Models/Hero.anims/Old/Idle.anim", "{}", "would share the entry 'idle.anim' of bundle 'Models/Hero.anims'")]
    public void Faulty_content_fails_the_build_naming_file_and_place(string path, string text, string expected)
    {
        _folder.Add("Models/Hero.anims/Idle.anim", "{}");
        if (expected == "dependency cycle")
        {
            // The template uses this material too, closing the circle tile.prefab -> tile.png.mat -> tile.prefab.
            _folder.Add("Demo/Tile.prefab", ContentFolder.Template.Replace("Demo/Tile.mat", "Demo/Tile.png.mat", StringComparison.Ordinal));
        }
        _folder.Add(path, text);

        var e = Assert.Throws<ContentException>(() => ResourceSetBuilder.Build(_folder.Options()));

        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_folder.Output));
    }

    [Fact]
    public void An_overlay_replaces_and_adds_files_and_only_their_bundles_and_the_script_package_change()
    {
        _folder.WithTile();
        _folder.AddScript("Main.lua", "return 1");
        _folder.AddScript("demo/Kept.lua", "return 2");
        var overlay = Path.Combine(_folder.Root, "overlay");
        Directory.CreateDirectory(Path.Combine(overlay, "bundles", "Demo"));
        Directory.CreateDirectory(Path.Combine(overlay, "scripts"));
        File.WriteAllText(Path.Combine(overlay, "bundles", "Demo", "Tile.mat"), """{ "shader": "Unlit/Color", "colors": { "_Color": [1, 0, 0, 1] } }""");
        File.WriteAllText(Path.Combine(overlay, "bundles", "Demo", "Note.txt"), "new");
        File.WriteAllText(Path.Combine(overlay, "scripts", "Main.lua"), "return 3");

        ResourceSetBuilder.Build(_folder.Options());
        var before = _folder.Snapshot();
        ResourceSetBuilder.Build(_folder.Options("1.0.0.1") with { Overlay = overlay });
        var after = _folder.Snapshot();

        var changed = after.Keys.Union(before.Keys).Where(k => !before.TryGetValue(k, out var b) || !after.TryGetValue(k, out var a) || !a.AsSpan().SequenceEqual(b)).ToList();
        // The material no longer references the texture, so the manifest's dependencies change too.
        Assert.Equal(["Bundles/Linux/Linux", "Bundles/Linux/ResConfig.json", "Bundles/Linux/alllua.k", "Bundles/Linux/demo/note.txt.ab", "Bundles/Linux/demo/tile.mat.ab"], changed);
    }

    [Fact]
    public void Hidden_files_are_left_out()
    {
        _folder.Add(".git/config", "x");
        _folder.Add("Demo/.notes.txt", "x");
        Assert.Equal(3, ResourceSetBuilder.Build(_folder.Options()).Bundles);
    }

    [Fact]
    public void The_clips_of_an_anims_folder_share_one_bundle_that_their_users_depend_on()
    {
        _folder.Add("Models/Hero.anims/Idle.anim", """{ "length": 1.5 }""");
        _folder.Add("Models/Hero.anims/Run.anim", """{ "length": 0.8 }""");
        _folder.Add("Models/Hero.controller", """{ "clips": [ { "asset": "Models/Hero.anims/Run.anim" } ] }""");

        var result = ResourceSetBuilder.Build(_folder.Options());
        using var engine = new TestEngine();

        Assert.Equal(5, result.Bundles);
        var clips = AssetBundle.LoadFromFile(Path.Combine(_folder.Set, "models/hero.anims.ab"))!;
        Assert.Equal(["Models/Hero.anims/Idle.anim", "Models/Hero.anims/Run.anim"], clips.GetAllAssetNames());
        Assert.Equal(1.5f, clips.LoadAsset<Engine.Animation.AnimationClip>("idle")!.length);
        var manifestBundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(_folder.Set, "Linux")))!;
        var manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Equal(["models/hero.anims.ab"], manifest.GetDirectDependencies("models/hero.controller.ab"));
        Assert.DoesNotContain(manifest.GetAllAssetBundles(), b => b.Contains("idle", StringComparison.Ordinal));
    }
}
