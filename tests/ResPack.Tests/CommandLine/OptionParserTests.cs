using ResPack.CommandLine;

namespace ResPack.Tests.CommandLine;

public sealed class OptionParserTests
{
    [Fact]
    public void The_build_command_reads_every_option_with_defaults()
    {
        var options = OptionParser.Parse(["build", "--content", "content", "--platform", "Linux", "--version", "1.0.0.0", "--out", "o"], out var error);

        Assert.Null(error);
        Assert.Equal(new BuildOptions("content", "Linux", "1.0.0.0", "o", ".ab", "Bundles", ""), options);
        Assert.Equal("Bundles/Linux/", options!.SetPrefix);

        var custom = OptionParser.Parse(["build", "--content", "c", "--platform", "Windows", "--version", "2.1", "--out", "o", "--ext", ".bundle", "--bundles-folder", "Res", "--update-url", "http://h/", "--configs", "client.ini"], out _);
        Assert.Equal(new BuildOptions("c", "Windows", "2.1", "o", ".bundle", "Res", "http://h/", "client.ini"), custom);
        Assert.Null(custom!.Art);

        var drawn = OptionParser.Parse(["build", "--content", "c", "--platform", "Linux", "--version", "1.0.0.0", "--out", "o", "--art", "obj/art", "--overlay", "c/update-demo"], out _);
        Assert.Equal(("obj/art", "c/update-demo"), (drawn!.Art, drawn.Overlay));
    }

    [Theory]
    [InlineData("", "no command given")]
    [InlineData("pack", "unknown command 'pack'")]
    [InlineData("build --content c --platform Linux --version 1.0.0.0", "--out is required")]
    [InlineData("build --content c --platform Linux --version 1.0.0.0 --out o --out p", "--out is given twice")]
    [InlineData("build --content c --platform Linux --version 1.0.0.0 --out", "--out needs a value")]
    [InlineData("build --content c --platform Linux --version 1.0.0.0 --out o --zip 9", "unknown option '--zip'")]
    [InlineData("build --content c --platform ../x --version 1.0.0.0 --out o", "is not a platform folder name")]
    [InlineData("build --content c --platform Linux --version 1.x.0.0 --out o", "is not a version")]
    [InlineData("build --content c --platform Linux --version 1.0.0.0 --out o --ext ab", "is not a file extension")]
    public void Wrong_command_lines_are_refused_with_the_reason(string line, string expected)
    {
        var args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Null(OptionParser.Parse(args, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }
}
