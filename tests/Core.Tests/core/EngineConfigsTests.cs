/*
 * Builds EngineConfigs from ini text, merges a second text over it and looks values up by section
 * and key. The last argument of GetConfig decides whether a missing entry throws or gives an empty
 * string.
 */
using Mirel;

namespace Core.Tests.Core;

public sealed class EngineConfigsTests
{
    [Fact]
    public void Custom_text_merges_global_keys_and_sections_and_wins_on_conflict()
    {
        var configs = new EngineConfigs("top = 1\n[A]\nx = 1\ny = 2\n");
        // The merge works key by key, not by replacing sections: y in A changes to 3 while x keeps
        // 1, and B is added after A.
        configs.Merge("top = 2\n[A]\ny = 3\n[B]\nz = 4\n");
        Assert.Equal("3", configs.GetConfig("A", "y", true));
        Assert.Equal("1", configs.GetConfig("A", "x", true));
        Assert.Equal("4", configs.GetConfig("B", "z", true));
        Assert.Contains("top = 2", configs.ToIniString(), StringComparison.Ordinal);
        Assert.Equal(["A", "B"], configs.GetSections().Select(s => s.SectionName));
    }

    [Fact]
    public void Asked_to_throw_the_lookup_names_what_is_missing()
    {
        var configs = new EngineConfigs("[A]\nx = 1\n");
        Assert.Equal("Not found section from ini config: B", Assert.Throws<KeyNotFoundException>(() => configs.GetConfig("B", "x", true)).Message);
        Assert.Equal("Not found section:`A`, key:`q` config", Assert.Throws<KeyNotFoundException>(() => configs.GetConfig("A", "q", true)).Message);
        Assert.Equal(string.Empty, new EngineConfigs(null).GetConfig("A", "x", false));
    }
}
