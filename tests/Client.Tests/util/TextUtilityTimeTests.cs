/*
 * Checks the helpers that turn dates and time spans into text or into counts of days. They read
 * the current time through the replaceable delegate TextUtility.Now, which the constructor sets to
 * a fixed moment along with the invariant culture. xUnit runs the constructor and Dispose around
 * each test, so both settings are put back after every case.
 */
using System.Globalization;
using Frame.Game.Utility;

namespace Client.Tests.Util;

/// <summary>Time texts measured against a fixed "now".</summary>
public sealed class TextUtilityTimeTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds matter only for the long time string, which must show them.
    /// </summary>
    private static readonly DateTime _now = new(2024, 5, 10, 12, 0, 0, 123);

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the real clock and not the
    /// fixed one.
    /// </summary>
    private readonly Func<DateTime> _clock = TextUtility.Now;
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public TextUtilityTimeTests()
    {
        TextUtility.Now = () => _now;
        // Some formats follow the current culture; the invariant one makes "05/09/2024" the same
        // on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    public void Dispose()
    {
        // The delegate is static, so without this later tests would still see the fixed time.
        TextUtility.Now = _clock;
        CultureInfo.CurrentCulture = _culture;
    }

    /// <summary>
    /// Units are whole divisions: 15 days / 7 gives 2 weeks, 65 / 30 gives 2 months and 800 / 365
    /// gives 2 years. Anything under a minute, future dates included, shows as one minute.
    /// </summary>
    [Theory]
    [InlineData(90, "1 分钟前")]
    [InlineData(30, "1 分钟前")]
    [InlineData(-86400, "1 分钟前")] // a future date
    [InlineData(59 * 60, "59 分钟前")]
    [InlineData(5 * 3600, "5 小时前")]
    [InlineData(3 * 86400, "3 天前")]
    [InlineData(15 * 86400, "2 周前")]
    [InlineData(65 * 86400, "2 月前")]
    [InlineData(400 * 86400, "1 年前")]
    [InlineData(800 * 86400, "2 年前")]
    public void FormatDateSpan_names_the_largest_whole_unit(int secondsAgo, string expected) =>
        Assert.Equal(expected, TextUtility.FormatDateSpan(_now.AddSeconds(-secondsAgo)));

    [Theory]
    [InlineData(2, "05/09/2024")]
    [InlineData(3, "2024年05月09日 08点07分06秒")]
    [InlineData(4, "2024年05月09日")]
    [InlineData(5, "2024年05月09日 08点07分")]
    [InlineData(6, "2024-05-09 08:07")]
    [InlineData(7, "24年05月09日 08点07分")]
    [InlineData(0, "05/09/2024 08:07:06")]
    public void FormatDateTime_writes_each_format_type(int formatType, string expected)
    {
        Assert.Equal(expected, TextUtility.FormatDateTime(new DateTime(2024, 5, 9, 8, 7, 6), formatType));
        // The overload for text must parse the date and reach the same result.
        Assert.Equal(expected, TextUtility.FormatDateTime("2024-05-09 08:07:06", formatType));
    }

    /// <summary>
    /// Parts of zero are left out, so 0 seconds gives an empty text. 90061 is 86400 + 3600 + 60 +
    /// 1, one of each unit.
    /// </summary>
    [Theory]
    [InlineData(3661, "1时1分1秒")]
    [InlineData(0, "")]
    [InlineData(59, "59秒")]
    [InlineData(3600, "1时")]
    [InlineData(86400, "1天")]
    [InlineData(90061, "1天1时1分1秒")]
    public void FormatSecondSpan_writes_the_parts_above_zero(long second, string expected) =>
        Assert.Equal(expected, TextUtility.FormatSecondSpan(second));

    [Fact]
    public void DiffDateDays_counts_whole_days_until_now()
    {
        // Dates to come give a negative count.
        Assert.Equal(-25, TextUtility.DiffDateDays(_now.AddDays(25)));
        // Part days are cut off: 3.5 days count as 3. Likewise the midnight case below lies a day
        // and a half back and counts as 1.
        Assert.Equal(3, TextUtility.DiffDateDays(_now.AddDays(-3.5)));
        // Empty text counts as zero days, whereas text that is no date throws.
        Assert.Equal(0, TextUtility.DiffDateDays(string.Empty));
        Assert.Equal(1, TextUtility.DiffDateDays("2024-05-09 00:00:00"));
        Assert.Throws<FormatException>(() => TextUtility.DiffDateDays("not a date"));
    }

    [Fact]
    public void DiffDateAndTime_gives_days_and_hours_or_the_units_of_the_difference()
    {
        // The second date is subtracted from the first; the remaining 30 minutes are dropped.
        Assert.Equal(["2", "3"], TextUtility.DiffDateAndTime("2024-05-12 15:30", "2024-05-10 12:00"));
        // 436 days, 1 hour and 45 minutes: 1 year, 2 twelfths of the next, 436 − 365 − 60 days.
        Assert.Equal("1年2月11天1时45分", TextUtility.DiffDateAndTime("2025-07-20 13:45", "2024-05-10 12:00", "年", "月", "天", "时", "分", "刚刚"));
        Assert.Equal("3天", TextUtility.DiffDateAndTime("2024-05-13 12:00", "2024-05-10 12:00", "年", "月", "天", "时", "分", "刚刚"));
        // With no difference every part is zero, so the last argument is returned instead of an
        // empty text.
        Assert.Equal("刚刚", TextUtility.DiffDateAndTime("2024-05-10 12:00", "2024-05-10 12:00", "年", "月", "天", "时", "分", "刚刚"));
    }

    [Fact]
    public void GetDateTimeLongString_is_the_time_to_the_millisecond_after_an_optional_prefix()
    {
        // The digits run from year to millisecond without separators: 2024 05 10, 12 00 00, 123.
        // An empty prefix acts like none.
        Assert.Equal("20240510120000123", TextUtility.GetDateTimeLongString());
        Assert.Equal("20240510120000123", TextUtility.GetDateTimeLongString(string.Empty));
        Assert.Equal("T20240510120000123", TextUtility.GetDateTimeLongString("T"));
    }
}
