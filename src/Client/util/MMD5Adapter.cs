using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Mirel;

/// <summary>MD5 digests as 32 lower-case hexadecimal digits.</summary>
[SuppressMessage("Security", "CA5351", Justification = "MD5 here only names contents for comparison with published digests; nothing is protected by it.")]
public static class MMD5Adapter
{
    /// <summary>The digest of the UTF-8 bytes of <paramref name="source"/>.</summary>
    public static string MD5(string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Hex(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(source)));
    }

    /// <summary>The digest of the file's content, read as a stream.</summary>
    /// <exception cref="IOException">"md5file() fail, error:" followed by the reason.</exception>
    public static string MD5File(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Hex(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException("md5file() fail, error:" + e.Message, e);
        }
    }

    private static string Hex(byte[] digest) => Convert.ToHexStringLower(digest);
}
