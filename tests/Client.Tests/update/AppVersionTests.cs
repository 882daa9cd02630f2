/*
 * Checks how a version text is split into four numbers, a type and a description, how it is
 * printed again, and how versions are compared. Comparison, equality and hash code use the numbers
 * only; type and description play no part.
 */
using BrackelCode;

namespace Client.Tests.Update;

public sealed class AppVersionTests
{
    /// <summary>
    /// A part that is not a plain unsigned number becomes 0 and the others keep their places:
    /// "1.x.3" gives 1, 0, 3, 0. Signs, spaces and 4294967296, one above the uint maximum, count as
    /// such parts. The fifth part is the type, the rest the description. Printing lowercases the
    /// type and keeps the dot before it even when it is empty.
    /// </summary>
    [Theory]
    [InlineData("1.2.0.7", 1u, 2u, 0u, 7u, "", "", "1.2.0.7.")]
    [InlineData("1.x.3", 1u, 0u, 3u, 0u, "", "", "1.0.3.0.")]
    [InlineData("3.4.5.6.Beta", 3u, 4u, 5u, 6u, "Beta", "", "3.4.5.6.beta")]
    [InlineData("3.4.5.6.rc.build.77", 3u, 4u, 5u, 6u, "rc", "build.77", "3.4.5.6.rc.build.77")]
    [InlineData("", 0u, 0u, 0u, 0u, "", "", "0.0.0.0.")]
    [InlineData("-1.+2. 3.4294967296", 0u, 0u, 0u, 0u, "", "", "0.0.0.0.")]
    public void Parsing_and_text_form(string text, uint major, uint minor, uint patch, uint build, string type, string desc, string printed)
    {
        var version = new AppVersion(text);

        Assert.Equal((major, minor, patch, build, type, desc), (version.Major, version.Minor, version.Patch, version.Build, version.VersionType, version.VersionDesc));
        Assert.Equal(printed, version.ToString());
    }

    [Fact]
    public void The_short_text_forms_take_two_three_or_four_numbers()
    {
        var version = new AppVersion("7.8.9.10.beta");

        Assert.Equal(("7.8", "7.8.9", "7.8.9.10"), (version.ToVersion2(), version.ToVersion3(), version.ToVersion4()));
    }

    [Theory]
    [InlineData("1.0.0.9", "1.0.0.10", 100, -1)]
    [InlineData("1.2", "1.2.0.0", 100, 0)]
    [InlineData("1.2.0.0.beta", "1.2.0.0", 100, 0)]
    [InlineData("2.0.0.0", "1.9.9.9", 100, 1)]
    [InlineData("4294967295.0", "1.0", 100, 1)]
    [InlineData("1.5.9.9", "1.2.0.0", 0, 0)]
    [InlineData("1.5.9.9", "1.2.0.0", 1, 0)]
    [InlineData("1.5.9.9", "1.2.0.0", 2, 1)]
    [InlineData("1.2.3.9", "1.2.3.1", 3, 0)]
    [InlineData("1.2.3.9", "1.2.3.1", 4, 1)]
    public void Comparison_takes_as_many_numbers_as_the_limit_asks_for(string a, string b, int limit, int expected)
    {
        Assert.Equal(expected, new AppVersion(a).CompareTo(new AppVersion(b), limit));
        Assert.Equal(-expected, new AppVersion(b).CompareTo(new AppVersion(a), limit));
    }

    [Fact]
    public void Operators_equality_and_hash_follow_all_four_numbers()
    {
        AppVersion low = new("1.0.0.9"), high = new("1.0.0.10"), sameAsHigh = new("1.0.0.10.release.x");

        Assert.True(low < high);
        Assert.True(high > low);
        Assert.True(low <= high && high >= low && high <= sameAsHigh && high >= sameAsHigh);
        Assert.False(high < low || low > high || high < sameAsHigh);
        Assert.True(high == sameAsHigh);
        Assert.True(high != low);
        Assert.True(high.Equals((object)sameAsHigh));
        Assert.False(high.Equals("1.0.0.10"));
        // Equal versions must share a hash code, so the ".release.x" suffix may not influence it.
        Assert.Equal(high.GetHashCode(), sameAsHigh.GetHashCode());
        Assert.NotEqual(high.GetHashCode(), low.GetHashCode());
    }

    [Fact]
    public void A_missing_left_operand_and_a_non_version_are_argument_errors()
    {
        AppVersion? none = null;
        var version = new AppVersion("1.0");

        Assert.Equal("v1", Assert.Throws<ArgumentNullException>(() => none < version).ParamName);
        // The missing operand is on the right here but is still named v1, as when a > b is
        // evaluated as b < a.
        Assert.Equal("v1", Assert.Throws<ArgumentNullException>(() => version > none).ParamName);
        Assert.StartsWith("Arg_MustBeVersion", Assert.Throws<ArgumentException>(() => version.CompareTo((object)"1.0")).Message, StringComparison.Ordinal);
        // Null sorts before a version.
        Assert.Equal(1, version.CompareTo((object?)null));
    }
}
