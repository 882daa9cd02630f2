using BenchmarkDotNet.Attributes;
using Engine.Assets;
using Engine.Loop;
using Engine.Rendering;
using ResPack.Build;

namespace Bench;

/// <summary>
/// Synchronous load of a texture bundle of about 1 MB (a 512×512 PNG of noise, which does not
/// compress): open the file, read and check the entry, decode the image, then unload.
/// </summary>
[MemoryDiagnoser]
public class AssetBundleBenchmarks
{
    private EngineLoop _loop = null!;
    private string _folder = null!;
    private string _bundlePath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("bench-bundles-").FullName;
        _loop = EngineLoop.CreateHeadless(new EngineOptions { DataDirectory = Path.Combine(_folder, "data") });
        var noise = new byte[512 * 512 * 4];
        new Random(7).NextBytes(noise);
        var texture = new Texture2D(512, 512);
        texture.LoadRawTextureData(noise);
        var png = texture.EncodeToPNG();
        var index = new BundleIndex("art/noise.png.ab", BundleKind.Assets, [new BundleAssetInfo("noise.png", "Art/Noise.png", AssetKind.Texture)]);
        _bundlePath = Path.Combine(_folder, "noise.png.ab");
        File.WriteAllBytes(_bundlePath, BundleWriter.Write(index, [png]));
        BundleBytes = new FileInfo(_bundlePath).Length;
    }

    /// <summary>Size of the bundle file measured.</summary>
    public long BundleBytes { get; private set; }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int LoadTextureBundle()
    {
        var bundle = AssetBundle.LoadFromFile(_bundlePath)!;
        var width = bundle.LoadAsset<Texture2D>("noise.png")!.width;
        bundle.Unload(true);
        return width;
    }
}
