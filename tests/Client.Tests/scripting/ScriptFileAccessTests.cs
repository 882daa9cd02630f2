/*
 * Runs Lua chunks that call the file helpers on three real folders: the engine's data folder, a
 * package folder and one outside both. The constructor puts one small file in each, and each
 * theory case is a chunk with the text its result or its error must contain. Chunks name the
 * folders through Lua locals that the test puts in front of them.
 */
using Ostrand.Binding;

namespace Client.Tests.Scripting;

/// <summary>The file helpers as scripts reach them: the data folder to read and write, the package folder to read, nothing else.</summary>
public sealed class ScriptFileAccessTests : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("script-package-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("script-outside-").FullName;
    private readonly TestEngine _engine;
    private readonly LuaHost _host;

    public ScriptFileAccessTests()
    {
        // Passing the folder as the streaming assets path is what makes it the package folder for
        // the scripts' path check.
        _engine = new TestEngine(streamingAssetsPath: _package);
        _host = new LuaHost();
        // The expected size and hashes below depend on these exact texts: "package" is 7 bytes
        // long, for instance.
        File.WriteAllText(Path.Combine(_engine.DataDirectory, "x.txt"), "data");
        File.WriteAllText(Path.Combine(_package, "p.txt"), "package");
        File.WriteAllText(Path.Combine(_outside, "o.txt"), "outside");
    }

    public void Dispose()
    {
        _host.Dispose();
        _engine.Dispose();
        Directory.Delete(_package, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>
    /// The case with '/../' starts with the data folder's own path and then climbs out of it, so
    /// comparing the start of the unresolved path would let it through.
    /// </summary>
    [Theory]
    [InlineData("return tostring(F.IsExists(DATA .. '/x.txt'))", "true")]
    [InlineData("return tostring(F.GetFileSize(PACKAGE .. '/p.txt'))", "7")]
    [InlineData("F.CopyFile(PACKAGE .. '/p.txt', DATA .. '/p.txt', 4) return F.GetMD5HashFromFile(DATA .. '/p.txt')", "efe90a8e604a7c840e88d03a67f6b7d8")]
    [InlineData("return CS.BrackelCode.MD5Util.GetFileMD5(DATA .. '/x.txt')", "8d777f385d3dfec8815d20f7496026dc")]
    [InlineData("return F.IsExists(OUTSIDE .. '/o.txt')", "Scripts may use only paths in the data folder or the package folder")]
    [InlineData("return F.GetFileSize(DATA .. '/../' .. OUTSIDE_NAME .. '/o.txt')", "Scripts may use only paths in the data folder or the package folder")]
    [InlineData("return F.CopyFile(DATA .. '/x.txt', PACKAGE .. '/x.txt', 4)", "Scripts may use only paths in the data folder: ")]
    [InlineData("return CS.BrackelCode.MD5Util.GetFileMD5(OUTSIDE .. '/o.txt')", "Scripts may use only paths in the data folder or the package folder")]
    public void Scripts_reach_files_only_in_the_data_folder_and_read_only_in_the_package_folder(string chunk, string expected)
    {
        // The raw string ends without a newline, so the chunk directly follows the closing quote;
        // Lua still reads that as two tokens.
        var prelude = $"""
            local F = CS.BrackelCode.FileHelper
            local DATA, PACKAGE, OUTSIDE = '{_engine.DataDirectory}', '{_package}', '{_outside}'
            local OUTSIDE_NAME = '{Path.GetFileName(_outside)}'
            """;
        string result;
        try
        {
            // A result that is not a string becomes "nil", so a refused call that wrongly returned
            // true or a number fails the comparison below.
            result = Assert.Single(_host.DoString(prelude + chunk)) as string ?? "nil";
        }
        catch (LuaScriptException e)
        {
            result = e.Message;
        }

        Assert.Contains(expected, result, StringComparison.Ordinal);
        // An error message alone would not prove that the refused copy wrote nothing, so the
        // package folder itself is checked.
        Assert.False(File.Exists(Path.Combine(_package, "x.txt")));
    }

    [Fact]
    public void The_frame_rate_watcher_is_reachable() =>
        Assert.Equal("1.0", Assert.Single(_host.DoString("return CS.Mirel.FpsWatcher(0):Watch('{0:0.0}', 1)")));
}
