using System.Text;
using System.Text.Json;
using Engine.Assets;
using ResPack.Build;

namespace ResPack.Tests.Build;

public sealed class ScriptPackageTests : IDisposable
{
    private readonly ContentFolder _folder = new ContentFolder().WithTile();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Main.lua", "Main")]
    [InlineData("demo/Greeting.lua", "demo.Greeting")]
    [InlineData("ui/login/View.lua", "ui.login.View")]
    [InlineData("notes.txt", null)]
    [InlineData(".lua", null)]
    public void The_module_name_is_the_path_below_scripts_with_dots(string relative, string? expected) =>
        Assert.Equal(expected, ScriptPackage.ModuleName(relative));

    [Theory]
    [InlineData(true, ".lua.bytes")]
    [InlineData(false, ".lua")]
    public void Scripts_become_encrypted_text_assets_of_alllua_k_listed_as_lua_files(bool bundleMode, string suffix)
    {
        _folder.AddScript("Main.lua", "return 'main'");
        _folder.AddScript("demo/Greeting.lua", "return '你好'");
        var settings = Settings(bundleMode);

        ResourceSetBuilder.Build(_folder.Options() with { Configs = settings.Path });

        var files = _folder.Snapshot();
        using var engine = new TestEngine();
        var bundle = AssetBundle.LoadFromMemory(files["Bundles/Linux/alllua.k"])!;
        Assert.Equal(["Assets/LuaCompile/Main" + suffix, "Assets/LuaCompile/demo.Greeting" + suffix, "Assets/LuaCompile/proto.mahjong" + suffix], bundle.GetAllAssetNames());
        var greeting = bundle.LoadAsset<TextAsset>("Assets/LuaCompile/demo.Greeting" + suffix)!.bytes;
        Assert.NotEqual("return '你好'"u8.ToArray(), greeting);
        Assert.Equal("return '你好'", Encoding.UTF8.GetString(settings.Cipher.AESDecrypt(greeting)!));

        using var config = JsonDocument.Parse(files["Bundles/Linux/ResConfig.json"]);
        var lua = Assert.Single(config.RootElement.GetProperty("luaFiles").EnumerateArray());
        Assert.Equal("Bundles/Linux/alllua.k", lua.GetProperty("fileName").GetString());
        Assert.Equal(ResConfigWriter.Md5(files["Bundles/Linux/alllua.k"]), lua.GetProperty("md5").GetString());
        Assert.DoesNotContain(config.RootElement.GetProperty("resFiles").EnumerateArray(), r => r.GetProperty("fileName").GetString()!.EndsWith("alllua.k", StringComparison.Ordinal));
        var manifest = AssetBundle.LoadFromMemory(files["Bundles/Linux/Linux"])!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Contains("alllua.k", manifest.GetAllAssetBundles());
        Assert.Empty(manifest.GetAllDependencies("alllua.k"));
    }

    [Fact]
    public void Content_without_scripts_has_no_script_package()
    {
        ResourceSetBuilder.Build(_folder.Options());
        Assert.DoesNotContain("Bundles/Linux/alllua.k", _folder.Snapshot().Keys);
    }

    [Theory]
    [InlineData("readme.txt", "the scripts folder holds Lua scripts (.lua) only")]
    [InlineData("a..b.lua", "is not a module name")]
    [InlineData("proto/mahjong.lua", "the module name 'proto.mahjong' is the package's own")]
    [InlineData("main.lua", "differ only in letter case")]
    public void Faulty_scripts_fail_the_build(string path, string expected)
    {
        _folder.AddScript("Main.lua", "return 1");
        _folder.AddScript(path, "return 2");
        var error = Assert.Throws<ContentException>(() => ResourceSetBuilder.Build(_folder.Options())).Message;
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_descriptor_chunk_spells_every_byte()
    {
        byte[] bytes = [0, 65, 9, 34, 92, 255, 49];
        Assert.Equal("return \"\\000A\\009\\034\\092\\2551\"\n", Encoding.ASCII.GetString(ScriptPackage.BytesChunk(bytes)));
    }

    private (string Path, Frame.Game.Services.NetPacket.AesEncryptionHelper Cipher) Settings(bool bundleMode)
    {
        var path = Path.Combine(_folder.Root, "configs.txt");
        File.WriteAllText(path, $"[Mirel]\nIsLoadAssetBundle = {(bundleMode ? 1 : 0)}\n[Mirel.Secrets]\nPacketAesKey = 0123456789abcdef\nPacketAesIV = fedcba9876543210\n");
        return (path, ScriptSettings.Read(path).Cipher);
    }
}
