/*
 * Checks how a window's placement is kept in a folder: a missing or unusable file must read as
 * null, and a written one must read back equal. The folder is temporary and fresh for each test
 * case, because xUnit builds a new instance per case and disposes it afterwards.
 */
using Desktop.Hosting;

namespace Desktop.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("window-placement-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_kept_placement_reads_back_and_none_reads_as_null()
    {
        Assert.Null(WindowPlacement.Read(_folder.FullName));

        new WindowPlacement(40, -12, 900, 600).Write(_folder.FullName);

        Assert.Equal(new WindowPlacement(40, -12, 900, 600), WindowPlacement.Read(_folder.FullName));
    }

    /// <summary>
    /// The second text is the exact file content. The literal null is valid JSON that yields no
    /// object.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "not JSON", "{ X: 1" },
        { "a size no window has", """{"X":0,"Y":0,"Width":20,"Height":600}""" },
        { "a place beyond every screen", """{"X":9000000,"Y":0,"Width":900,"Height":600}""" },
        { "far too large a file", new string(' ', 5000) + "{}" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_file_is_left_out_and_kept(string what, string text)
    {
        var path = Path.Combine(_folder.FullName, WindowPlacement.FileName);
        File.WriteAllText(path, text);

        Assert.True(WindowPlacement.Read(_folder.FullName) is null, what);
        // Rejecting a file must not delete or rewrite it.
        Assert.Equal(text, File.ReadAllText(path));
    }
}
