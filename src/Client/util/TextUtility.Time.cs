using System.Globalization;
using System.Text;

namespace Frame.Game.Utility;

/// <summary>Relative and absolute time texts, measured against <see cref="Now"/>.</summary>
public static partial class TextUtility
{
    /// <summary>The clock of "now", for the whole process; tests replace it to measure against a fixed time.</summary>
    internal static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>How long ago <paramref name="dateSpan"/> was: years, months, weeks, days, hours or minutes ("1 分钟前" at least).</summary>
    public static string FormatDateSpan(DateTime dateSpan)
    {
        var span = Now() - dateSpan;
        return span switch
        {
            { TotalDays: >= 365 } => Ago("{0} 年前", span.TotalDays / 365),
            { TotalDays: >= 30 } => Ago("{0} 月前", span.TotalDays / 30),
            { TotalDays: >= 7 } => Ago("{0} 周前", span.TotalDays / 7),
            { TotalDays: >= 1 } => Ago("{0} 天前", span.TotalDays),
            { TotalHours: >= 1 } => Ago("{0} 小时前", span.TotalHours),
            { TotalMinutes: >= 1 } => Ago("{0} 分钟前", span.TotalMinutes),
            _ => "1 分钟前",
        };
    }

    /// <summary>
    /// The date as text: 2 the current culture's short date; 3 "yyyy年MM月dd日 HH点mm分ss秒";
    /// 4 "yyyy年MM月dd日"; 5 "yyyy年MM月dd日 HH点mm分"; 6 "yyyy-MM-dd HH:mm"; 7 "yy年MM月dd日 HH点mm分";
    /// any other the current culture's date and time.
    /// </summary>
    public static string FormatDateTime(DateTime oneDateVal, int formatType) => formatType switch
    {
        2 => oneDateVal.ToString("d", CultureInfo.CurrentCulture),
        3 => oneDateVal.ToString("yyyy年MM月dd日 HH点mm分ss秒", CultureInfo.InvariantCulture),
        4 => oneDateVal.ToString("yyyy年MM月dd日", CultureInfo.InvariantCulture),
        5 => oneDateVal.ToString("yyyy年MM月dd日 HH点mm分", CultureInfo.InvariantCulture),
        6 => oneDateVal.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
        7 => oneDateVal.ToString("yy年MM月dd日 HH点mm分", CultureInfo.InvariantCulture),
        _ => oneDateVal.ToString(CultureInfo.CurrentCulture),
    };

    /// <exception cref="FormatException">The text is not a date of the current culture.</exception>
    public static string FormatDateTime(string oneDateVal, int formatType) => FormatDateTime(ParseDate(oneDateVal), formatType);

    /// <summary>Days, hours, minutes and seconds, each part above 0 followed by "天", "时", "分" or "秒"; 0 gives the empty text.</summary>
    public static string FormatSecondSpan(long second)
    {
        var text = new StringBuilder();
        AppendPart(text, second / 86400, "天");
        AppendPart(text, second % 86400 / 3600, "时");
        AppendPart(text, second % 3600 / 60, "分");
        AppendPart(text, second % 60, "秒");
        return text.ToString();
    }

    /// <summary>Whole days from the date until now (negative for a future date), within the 32-bit range.</summary>
    public static int DiffDateDays(DateTime oneDateTime) => (int)Math.Clamp((Now() - oneDateTime).TotalDays, int.MinValue, int.MaxValue);

    /// <summary>0 for an empty text.</summary>
    /// <exception cref="FormatException">The text is not a date of the current culture.</exception>
    public static int DiffDateDays(string? oneDateTime) => string.IsNullOrEmpty(oneDateTime) ? 0 : DiffDateDays(ParseDate(oneDateTime));

    /// <summary>Two texts: the whole days of <paramref name="todate"/> − <paramref name="fodate"/>, and the hours of the rest of a day.</summary>
    public static string[] DiffDateAndTime(string todate, string fodate)
    {
        var span = ParseDate(todate) - ParseDate(fodate);
        return [span.Days.ToString(CultureInfo.InvariantCulture), span.Hours.ToString(CultureInfo.InvariantCulture)];
    }

    /// <summary>
    /// <paramref name="todate"/> − <paramref name="fodate"/> as years (365 days), months (the
    /// rest of the year in twelfths), days (the day component less those years and 30-day months),
    /// hours and minutes; each value that is not 0 followed by its unit text
    /// (<paramref name="v1"/> to <paramref name="v5"/>); <paramref name="v6"/> when all are 0.
    /// </summary>
    public static string DiffDateAndTime(string todate, string fodate, string v1, string v2, string v3, string v4, string v5, string v6)
    {
        var span = ParseDate(todate) - ParseDate(fodate);
        var years = Math.Truncate(span.TotalDays) / 365;
        var wholeYears = (int)years;
        var months = (int)((years - Math.Truncate(years)) * 12);
        var days = span.Days - (wholeYears * 365) - (months * 30);
        var text = new StringBuilder();
        foreach (var (value, unit) in new[] { (wholeYears, v1), (months, v2), (days, v3), (span.Hours, v4), (span.Minutes, v5) })
        {
            if (value != 0)
            {
                text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(unit);
            }
        }
        return text.Length == 0 ? v6 : text.ToString();
    }

    /// <summary>Now as "yyyyMMddHHmmss" followed by the milliseconds in three digits.</summary>
    public static string GetDateTimeLongString() => GetDateTimeLongString(string.Empty);

    public static string GetDateTimeLongString(string? prefix) => (prefix ?? string.Empty) + Now().ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);

    private static string Ago(string format, double amount) => string.Format(CultureInfo.InvariantCulture, format, (long)amount);

    private static void AppendPart(StringBuilder text, long value, string unit)
    {
        if (value > 0)
        {
            text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(unit);
        }
    }

    private static DateTime ParseDate(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return DateTime.Parse(text, CultureInfo.CurrentCulture);
    }
}
