using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace BrackelCode;

/// <summary>MD5 texts (32 lower-case hexadecimal digits) of files, streams and texts.</summary>
[SuppressMessage("Security", "CA5351", Justification = "MD5 names contents for comparison with the digests a resource configuration records; the set's integrity rests on its signature.")]
public static class MD5Util
{
    /// <summary>The digest of the file; the empty text when it does not exist. File errors are raised.</summary>
    public static string GetFileMD5(string fileName)
    {
        if (!File.Exists(fileName))
        {
            return string.Empty;
        }
        using var stream = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return GetMD5Hash(stream);
    }

    /// <summary>The digest of the stream's remaining bytes.</summary>
    public static string GetMD5Hash(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    /// <summary>The digest of the UTF-8 bytes of <paramref name="input"/>.</summary>
    public static string GetMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }

    /// <summary>Whether the digest of <paramref name="input"/> is <paramref name="hash"/>, ignoring letter case.</summary>
    public static bool VerfyMd5Hash(string input, string hash) => string.Equals(GetMD5Hash(input), hash, StringComparison.OrdinalIgnoreCase);
}
