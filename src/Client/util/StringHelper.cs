using System.Text;

namespace Frame.Game.Utility;

/// <summary>Conversions between texts and bytes. "Default" is <see cref="TextUtility.DefaultEncoding"/>.</summary>
public static class StringHelper
{
    public static byte[] String2DefaultByteArray(string str) => TextUtility.DefaultEncoding.GetBytes(str);

    public static string ByteArray2DefaultString(byte[] bytes) => TextUtility.DefaultEncoding.GetString(bytes);

    /// <summary>UTF-16, little-endian.</summary>
    public static byte[] String2UnicodeByteArray(string str) => Encoding.Unicode.GetBytes(str);

    public static byte[] String2UTF8ByteArray(string str) => Encoding.UTF8.GetBytes(str);

    public static string ByteArray2UTF8tring(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>Bytes of the text in GB2312.</summary>
    public static int GetStringLength(string str) => CodePageEncodings.Get(CodePageEncodings.GB2312).GetByteCount(str);

    /// <summary>Only the characters "0" to "9".</summary>
    public static string CleanNumberString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return new string([.. str.Where(char.IsAsciiDigit)]);
    }

    /// <summary>The text without its characters of code 0.</summary>
    public static string CleanBlankString(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return str.Replace("\0", string.Empty, StringComparison.Ordinal);
    }
}
