using Engine.Rendering;

namespace Desktop.Tests.Window;

/// <summary>
/// Compares a frame with a stored reference picture under tests/Desktop.Tests/References. Set
/// MAHJONG_UPDATE_REFERENCES=1 to write the frame as the new reference instead (only on purpose,
/// after checking the picture by eye).
/// </summary>
internal static class ReferenceImage
{
    /// <summary>Largest difference of a channel (0–255) that still counts as the same pixel.</summary>
    public const int ChannelTolerance = 24;

    /// <summary>Share of pixels allowed beyond the tolerance (edges may fall a pixel differently).</summary>
    public const double OutlierShare = 0.005;

    /// <summary>Fails when more than <paramref name="outlierShare"/> of the pixels differ beyond <see cref="ChannelTolerance"/>.</summary>
    public static void AssertMatches(Texture2D frame, string name, double outlierShare = OutlierShare)
    {
        var path = Path.Combine(SourceFolder(), "References", name);
        if (Environment.GetEnvironmentVariable("MAHJONG_UPDATE_REFERENCES") == "1")
        {
            File.WriteAllBytes(path, frame.EncodeToPNG());
            return;
        }
        Assert.True(File.Exists(path), $"No reference picture {path}: run the test with MAHJONG_UPDATE_REFERENCES=1 once, and check the picture.");
        var reference = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((reference.width, reference.height), (frame.width, frame.height));
        var expected = reference.PixelSpan;
        var actual = frame.PixelSpan;
        var outliers = 0;
        for (var i = 0; i < expected.Length; i += 4)
        {
            if (Math.Abs(expected[i] - actual[i]) > ChannelTolerance || Math.Abs(expected[i + 1] - actual[i + 1]) > ChannelTolerance || Math.Abs(expected[i + 2] - actual[i + 2]) > ChannelTolerance)
            {
                outliers++;
            }
        }
        var pixels = expected.Length / 4;
        if (outliers > pixels * outlierShare)
        {
            var failed = Path.Combine(Path.GetTempPath(), "failed-" + name);
            File.WriteAllBytes(failed, frame.EncodeToPNG());
            Assert.Fail($"{outliers} of {pixels} pixels differ from {name} by more than {ChannelTolerance}; the frame is in {failed}.");
        }
    }

    private static string SourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Mahjong.slnx")))
            {
                return Path.Combine(dir.FullName, "tests", "Desktop.Tests");
            }
        }
        throw new DirectoryNotFoundException($"No Mahjong.slnx above {AppContext.BaseDirectory}.");
    }
}
