using System.Globalization;
using Frame.Game.Lobby;

namespace Mirel;

/// <summary>
/// Arrays for host calls that take them (the hand analysis): the binding layer does not turn Lua
/// tables into .NET arrays, so scripts make them here, from a text of numbers in one call or empty
/// to be filled by index (0-based). Sizes are bounded.
/// </summary>
public static class ScriptArrays
{
    public const int MaxLength = 1024;

    /// <summary>
    /// The integers of <paramref name="numbers"/>, separated by commas or spaces ("1,2,0x31"
    /// hexadecimal allowed); null (with an error logged) for anything else or more than
    /// <see cref="MaxLength"/> numbers.
    /// </summary>
    public static int[]? Ints(string numbers)
    {
        if (numbers is null)
        {
            return null;
        }
        var parts = numbers.Split([',', ' '], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > MaxLength)
        {
            Log.Error("ScriptArrays.Ints: more than {0} numbers", MaxLength);
            return null;
        }
        var result = new int[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            var hex = part.StartsWith("0x", StringComparison.OrdinalIgnoreCase);
            if (!int.TryParse(hex ? part.AsSpan(2) : part, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
            {
                Log.Error("ScriptArrays.Ints: '{0}' is not a number", part);
                return null;
            }
        }
        return result;
    }

    /// <summary>An array of <paramref name="length"/> zeros (0 to <see cref="MaxLength"/>).</summary>
    public static int[] NewInts(int length) => new int[Math.Clamp(length, 0, MaxLength)];

    /// <summary>An array of <paramref name="length"/> empty texts (0 to <see cref="MaxLength"/>), filled by the script (the voice bridge's channel list).</summary>
    public static string[] NewStrings(int length) => Enumerable.Repeat(string.Empty, Math.Clamp(length, 0, MaxLength)).ToArray();

    /// <summary>An array of <paramref name="length"/> empty meld slots (0 to 16), filled by the script.</summary>
    public static TagWeaveItem[] NewWeaves(int length) => new TagWeaveItem[Math.Clamp(length, 0, 16)];
}
