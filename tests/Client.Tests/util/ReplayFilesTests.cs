/*
 * Checks saving, loading and listing of replay files in a folder below the test engine's data
 * directory. Saving and loading apply the same limits on name and size, so a file that was put
 * there by other means is checked as well.
 */
namespace Client.Tests.Util;

/// <summary>The replay folder of the data folder: names it takes, its bound, the newest file first.</summary>
public sealed class ReplayFilesTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_saved_file_loads_back_and_lists_before_older_ones()
    {
        Mirel.ReplayFiles.Save("round-1.mjr", "first");
        // Moving the first file back an hour makes the order by write time certain, even if both
        // saves fall within one clock tick.
        File.SetLastWriteTimeUtc(Path.Combine(_engine.DataDirectory, Mirel.ReplayFiles.FolderName, "round-1.mjr"), DateTime.UtcNow.AddHours(-1));
        Mirel.ReplayFiles.Save("round-2.mjr", "第二 second");

        Assert.Equal("第二 second", Mirel.ReplayFiles.Load("round-2.mjr"));
        Assert.Equal(["round-2.mjr", "round-1.mjr"], Mirel.ReplayFiles.List());
        // A valid name without a file gives null, not an exception.
        Assert.Null(Mirel.ReplayFiles.Load("round-3.mjr"));
    }

    /// <summary>
    /// The cases are a path upwards, a wrong extension, an absolute path and an empty name.
    /// </summary>
    [Theory]
    [InlineData("../escape.mjr")]
    [InlineData("round.txt")]
    [InlineData("/tmp/round.mjr")]
    [InlineData("")]
    public void Names_outside_the_replay_folder_s_kind_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => Mirel.ReplayFiles.Save(name, "x"));
        Assert.Throws<ArgumentException>(() => Mirel.ReplayFiles.Load(name));
    }

    [Fact]
    public void A_file_beyond_the_bound_is_neither_written_nor_read()
    {
        // Each x takes one byte in UTF-8, so the text is exactly one byte over the bound.
        var large = new string('x', Mirel.ReplayFiles.MaxBytes + 1);
        Assert.Throws<ArgumentException>(() => Mirel.ReplayFiles.Save("large.mjr", large));
        // The file is written directly, since Save refuses it; only then can the check in Load be
        // reached.
        var folder = Directory.CreateDirectory(Path.Combine(_engine.DataDirectory, Mirel.ReplayFiles.FolderName));
        File.WriteAllText(Path.Combine(folder.FullName, "large.mjr"), large);

        var refused = Assert.Throws<InvalidDataException>(() => Mirel.ReplayFiles.Load("large.mjr"));
        Assert.Contains("longer than 65536 bytes", refused.Message, StringComparison.Ordinal);
    }
}
