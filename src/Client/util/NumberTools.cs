using System.Globalization;

namespace Frame.Game.Utility;

/// <summary>Small number formatting and 16-bit word packing.</summary>
public static class NumberTools
{
    /// <summary>Two digits at least: 5 gives "05", 12 gives "12".</summary>
    public static string FormatToIndex(int me) => (me > 9 ? string.Empty : "0") + me.ToString(CultureInfo.InvariantCulture);

    /// <summary>The low 16 bits of <paramref name="lowPart"/> plus <paramref name="highPart"/> shifted left by 16.</summary>
    public static uint MakeLong(int lowPart, int highPart) => unchecked((uint)(lowPart & 0xFFFF) | ((uint)highPart << 16));

    public static int HiWord(uint dword) => (int)(dword >> 16);

    public static int LoWord(uint dword) => (int)(dword & 0xFFFF);
}
