using System.Globalization;

namespace Mirel;

public static class MirelExtensions
{
    /// <summary>The text as a 32-bit integer; empty, blank or unreadable text reads as 0.</summary>
    public static int ToInt32(this string? text) =>
        int.TryParse(text?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
