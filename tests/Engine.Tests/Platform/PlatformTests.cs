/*
 * Checks what the engine reports about its surroundings: paths, device id, screen and quality
 * level. The tests read static classes that answer for the running engine, so an engine must exist
 * before they are asked. State that has to outlive a run is tested by opening a second engine or a
 * second PreferenceStore on the same data directory.
 */
using Engine.Platform;
using Engine.Storage;

namespace Engine.Tests.Platform;

public sealed class PlatformTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Paths_follow_the_data_directory_option()
    {
        Assert.Equal(Path.GetFullPath(_engine.DataDirectory), Application.persistentDataPath);
        Assert.Equal(Path.Combine(Application.persistentDataPath, "Cache"), Application.temporaryCachePath);
        // Asking for the cache path is enough to have the directory there; the test does not
        // create it.
        Assert.True(Directory.Exists(Application.temporaryCachePath));
        Assert.EndsWith("StreamingAssets", Application.streamingAssetsPath, StringComparison.Ordinal);
        Assert.Equal(RuntimePlatform.LinuxPlayer, Application.platform);
        Assert.Equal("Linux", Application.platformFolderName);
    }

    [Fact]
    public void Device_id_is_stable_across_engines_on_one_data_directory()
    {
        var first = SystemInfo.deviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // Sharing the directory is what lets the second engine report the same id.
        using var second = new TestEngine(_engine.DataDirectory);
        Assert.Equal(first, SystemInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void Screen_and_quality_settings_report_and_clamp()
    {
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(-1, Screen.sleepTimeout);
        var changes = new List<int>();
        QualitySettings.levelChanged += changes.Add;
        // Level 99 is past the end, so it is clamped to the last index, and listeners receive the
        // clamped value, not 99.
        QualitySettings.SetQualityLevel(99, true);
        QualitySettings.SetQualityLevel(1, false);
        Assert.Equal([QualitySettings.names.Count - 1, 1], changes);
        Assert.Equal("Null Device", SystemInfo.graphicsDeviceName);
    }

    /// <summary>
    /// Software renderers start at level 2 without multisampling, while the hardware devices start
    /// at level 3 with 4 samples.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 2, 0)]
    [InlineData("softpipe", 2, 0)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 3, 4)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 3, 4)]
    public void The_starting_level_follows_the_graphics_device_and_decides_the_multisampling(string device, int level, int samples)
    {
        Assert.Equal(level, QualitySettings.DefaultLevelFor(device));
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevelFor(device));
        Assert.Equal(samples, QualitySettings.antiAliasing);
    }

    [Fact]
    public void A_chosen_level_is_where_the_next_run_starts()
    {
        // Null stands for no choice made, which keeps it apart from a chosen level 0.
        Assert.Null(ChosenQualityLevel.Read(new PreferenceStore(_engine.DataDirectory)));
        ChosenQualityLevel.Choose(1);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        // A new store reads what is on disk, so this passes only if Choose saved the level as well
        // as applying it.
        Assert.Equal(1, ChosenQualityLevel.Read(new PreferenceStore(_engine.DataDirectory)));
        using var next = new TestEngine(_engine.DataDirectory);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void A_stored_level_that_names_no_level_is_left_out(int stored)
    {
        // The value is written through the store directly, since going through the quality
        // settings could clamp it first.
        var preferences = new PreferenceStore(_engine.DataDirectory);
        preferences.SetInt(ChosenQualityLevel.PreferenceKey, stored);
        // Without saving, the store opened next might find nothing, and its null would not show
        // that a bad level was rejected.
        preferences.Save();
        Assert.Null(ChosenQualityLevel.Read(new PreferenceStore(_engine.DataDirectory)));
    }
}
