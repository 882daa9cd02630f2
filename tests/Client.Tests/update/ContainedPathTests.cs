/*
 * Checks that a relative name is resolved to a full path only when it stays below the given
 * folder, and gives null otherwise. Two dots inside a file name are allowed; as a path segment
 * they are not.
 */
using BrackelCode;

namespace Client.Tests.Update;

public sealed class ContainedPathTests
{
    [Theory]
    [InlineData("Bundles/Linux/a.ab", true)]
    [InlineData("Bundles/Linux/sub/a..b.ab", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../outside.ab", false)]
    [InlineData("Bundles/../../outside.ab", false)]
    [InlineData("Bundles\\Linux\\a.ab", false)]
    [InlineData("C:/Windows/a.ab", false)]
    [InlineData("Bundles/Linux/a.ab\0.txt", false)]
    [InlineData("Bundles/..", false)]
    public void Only_names_that_stay_below_the_folder_resolve(string name, bool resolves)
    {
        var folder = Path.Combine(Path.GetTempPath(), "contained");

        var full = ContainedPath.Resolve(folder, name);

        Assert.Equal(resolves, full is not null);
        if (full is not null)
        {
            // The added separator stops a sibling such as "contained2" from matching.
            Assert.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, full, StringComparison.Ordinal);
        }
    }
}
