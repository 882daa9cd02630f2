/*
 * Checks how AppEngine answers configuration keys from three layers: the packaged text, an
 * AppConfigs.ini in the data folder that is merged over it, and host values that lie over both.
 * Tests that need the middle layer write the file and call PreloadConfigs with a forced reload,
 * because the loaded configuration is kept between reads. Missing keys and broken files show up as
 * errors in a LogCapture, not as exceptions, whereas a bad host value throws.
 */
using Engine.Diagnostics;
using Mirel;

namespace Client.Tests.Core;

public sealed class ConfigTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Forces a load for the new engine, so a test does not start on a configuration kept from an
    /// earlier one.
    /// </summary>
    public ConfigTests() => AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

    /// <summary>
    /// The reload comes after the engine is disposed, so the kept configuration is no longer the
    /// one loaded during the test; its log lines go into the capture.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        using var quiet = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    [Theory]
    [InlineData("Mirel", "IsLoadAssetBundle", "1")]
    [InlineData("Mirel", "AssetBundleExt", ".ab")]
    [InlineData("Ostrand.Lua", "LuaPath", "Lua")]
    [InlineData("Mirel.Secrets", "PacketAesKey", "Hv3!tR8^mZ2#wL6q")]
    public void Packaged_configuration_answers_its_keys(string section, string key, string expected) =>
        Assert.Equal(expected, AppEngine.GetConfig(section, key));

    /// <summary>
    /// Two reads of the same missing key leave one error, because the false in the second call
    /// silences it.
    /// </summary>
    [Fact]
    public void Missing_key_is_empty_and_logged_once_per_call_unless_silenced()
    {
        using var log = new LogCapture();
        Assert.Equal(string.Empty, AppEngine.GetConfig("Mirel", "NoSuchKey"));
        Assert.Equal(string.Empty, AppEngine.GetConfig("Mirel", "NoSuchKey", false));
        var errors = log.Messages(LogType.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("Cannot get config, section: Mirel, key: NoSuchKey", errors[0], StringComparison.Ordinal);
        Assert.Equal(".ab", AppEngine.GetConfig(MirelDefaultConfigs.AssetBundleExt));
    }

    /// <summary>
    /// The caller gets an empty string in all three cases; only the log tells a missing key or
    /// section from "Key =" with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("Mirel", "NoSuchKey", true)]
    [InlineData("NoSuchSection", "Key", true)]
    [InlineData("Tests.Empty", "Key", false)]
    public void Only_a_missing_key_is_reported_not_one_set_to_nothing(string section, string key, bool reported)
    {
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[Tests.Empty]\nKey =\n");
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        // Opened after the reload, so that errors from loading are not mistaken for the report of
        // the read.
        using var log = new LogCapture();

        Assert.Equal(string.Empty, AppEngine.GetConfig(section, key));

        Assert.Equal(reported, log.Messages(LogType.Error).Any(m => m.Contains($"Cannot get config, section: {section}, key: {key}", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The merge works key by key: IsLoadAssetBundle keeps its packaged value although the file has
    /// a [Mirel] section of its own, and a new section is simply added.
    /// </summary>
    [Fact]
    public void Override_file_in_the_data_folder_is_merged_over_the_packaged_text()
    {
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[Mirel]\nAssetBundleExt = .bundle\n[Custom]\nHost = 127.0.0.1\n");
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        Assert.Equal(".bundle", AppEngine.GetConfig("Mirel", "AssetBundleExt"));
        Assert.Equal("1", AppEngine.GetConfig("Mirel", "IsLoadAssetBundle"));
        Assert.Equal("127.0.0.1", AppEngine.GetConfig("Custom", "Host"));
    }

    /// <summary>
    /// The host value has to win in the kept configuration, after a forced reload, and in a
    /// separate LoadConfigs call. "Other" shows that the remaining keys of the same section still
    /// come from the file.
    /// </summary>
    [Fact]
    public void Host_values_lie_over_the_kept_configuration_the_override_file_and_every_later_read()
    {
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[Tests.Host]\nAddress = from the file\nOther = kept\n");
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

        AppEngine.SetHostConfig("Tests.Host", "Address", "http://127.0.0.1:7180/");
        Assert.Equal("http://127.0.0.1:7180/", AppEngine.GetConfig("Tests.Host", "Address"));

        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        Assert.Equal(("http://127.0.0.1:7180/", "kept"), (AppEngine.GetConfig("Tests.Host", "Address"), AppEngine.GetConfig("Tests.Host", "Other")));
        Assert.Equal("http://127.0.0.1:7180/", AppEngine.LoadConfigs(AppEngine.ConfigsName, null).GetConfig("Tests.Host", "Address", true));
    }

    /// <summary>
    /// Each case would be misread as ini text: a bracket in the section, an equals sign in the key,
    /// an empty key, a line break, and a semicolon in the value.
    /// </summary>
    [Theory]
    [InlineData("Tests]", "Key", "v")]
    [InlineData("Tests.Host", "A = B", "v")]
    [InlineData("Tests.Host", "", "v")]
    [InlineData("Tests.Host", "Key", "two\nlines")]
    [InlineData("Tests.Host", "Key", "a;comment")]
    public void Host_values_that_cannot_stand_on_one_line_are_refused(string section, string key, string value)
    {
        Assert.Throws<ArgumentException>(() => AppEngine.SetHostConfig(section, key, value));
        // The refused value must not have been stored; the read is silenced because the key is
        // expected to be missing.
        Assert.Equal(string.Empty, AppEngine.GetConfig(section, key, false));
    }

    /// <summary>
    /// The section header lacks its closing bracket. The file is dropped as a whole, so the
    /// well-formed line below the header has no effect either and the packaged ".ab" stands.
    /// </summary>
    [Fact]
    public void Malformed_override_is_reported_and_ignored()
    {
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "AppConfigs.ini"), "[Mirel\nAssetBundleExt = .bad\n");
        // Must be open before the reload, since the report is made while the file is read.
        using var log = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains("AppConfigs.ini was ignored", StringComparison.Ordinal));
        Assert.Equal(".ab", AppEngine.GetConfig("Mirel", "AssetBundleExt"));
    }
}
