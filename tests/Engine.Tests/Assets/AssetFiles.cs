using System.Text;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using NAudio.Wave;
using ResPack.Build;

namespace Engine.Tests.Assets;

/// <summary>Small asset files and bundles made in code for the tests.</summary>
internal static class AssetFiles
{
    public static byte[] Png(int width, int height, Func<int, int, Color> pixel)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, pixel(x, y));
            }
        }
        return texture.EncodeToPNG();
    }

    /// <summary>A 16-bit PCM WAV of the interleaved samples.</summary>
    public static byte[] Wav(int channels, int rate, float[] samples, int bits = 16)
    {
        using var output = new MemoryStream();
        using (var writer = new WaveFileWriter(output, new WaveFormat(rate, bits, channels)))
        {
            foreach (var sample in samples)
            {
                writer.WriteSample(sample);
            }
        }
        return output.ToArray();
    }

    /// <summary>A stereo Ogg Vorbis file: 4410 frames at 22050 Hz, 440 Hz left and 660 Hz right.</summary>
    public static byte[] Ogg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "tone.ogg"));

    public static byte[] Json(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A bundle holding the assets, each under its lower-case file name.</summary>
    public static byte[] Bundle(string name, params (string Path, byte[] Bytes)[] assets)
    {
        var infos = assets.Select(a => new BundleAssetInfo(System.IO.Path.GetFileName(a.Path).ToLowerInvariant(), a.Path, AssetKinds.FromFileName(a.Path)!.Value)).ToList();
        var kind = infos.Count > 0 && infos.All(i => i.Kind == AssetKind.Scene) ? BundleKind.Scene : BundleKind.Assets;
        return BundleWriter.Write(new BundleIndex(name, kind, infos), [.. assets.Select(a => a.Bytes)]);
    }
}
