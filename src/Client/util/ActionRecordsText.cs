using System.Globalization;
using System.Text;

namespace Mirel;

/// <summary>
/// The stored form of the action counts: entries "key:count" (count in decimal) separated by "|",
/// for example "Login:3|Guide-2:1".
/// </summary>
internal static class ActionRecordsText
{
    public const char EntrySeparator = '|';
    public const char CountSeparator = ':';

    public static string Format(IReadOnlyDictionary<string, int> records)
    {
        var text = new StringBuilder();
        foreach (var (key, count) in records)
        {
            if (text.Length > 0)
            {
                text.Append(EntrySeparator);
            }
            text.Append(key).Append(CountSeparator).Append(count.ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// Reads <paramref name="text"/> into <paramref name="records"/>. An entry without a key, without
    /// ":" or whose count is not a 32-bit decimal number is skipped with a warning. The count follows
    /// the last ":", so a key may itself hold one.
    /// </summary>
    public static void Parse(string text, Dictionary<string, int> records)
    {
        foreach (var entry in text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = entry.LastIndexOf(CountSeparator);
            if (colon <= 0 || !int.TryParse(entry.AsSpan(colon + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var count))
            {
                Log.Warning("[ActionRecords] Skipped the stored entry \"{0}\": it is not key:count.", entry);
                continue;
            }
            records[entry[..colon]] = count;
        }
    }
}
