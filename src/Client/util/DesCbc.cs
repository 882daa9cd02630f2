using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Mirel;

/// <summary>
/// The DES scheme of the text ciphers: UTF-8 text, DES in CBC mode with PKCS#7 padding, Base64
/// cipher text; the key is the UTF-8 form of the first 8 characters of a key text. Raises on any
/// failure; callers decide whether that reaches their own callers.
/// </summary>
internal static class DesCbc
{
    /// <summary>Characters of a key text that form the key, and bytes of a key and of a vector.</summary>
    public const int KeySize = 8;

    /// <summary>Section of the configuration holding the built-in vectors.</summary>
    public const string SecretsSection = "Mirel.Secrets";

    // A wrong key that happens to leave valid padding still fails here instead of yielding garbage.
    private static readonly UTF8Encoding _strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <exception cref="ArgumentException">The key text is shorter than 8 characters, its key is not 8 bytes, or the vector is not 8 bytes.</exception>
    public static string Encrypt(string text, string keyText, byte[] iv)
    {
        using var des = Create(keyText);
        return Convert.ToBase64String(des.EncryptCbc(Encoding.UTF8.GetBytes(text), iv, PaddingMode.PKCS7));
    }

    /// <exception cref="FormatException"><paramref name="base64"/> is not Base64.</exception>
    /// <exception cref="CryptographicException">A wrong key (bad padding).</exception>
    /// <exception cref="ArgumentException">A short key text, a key or vector that is not 8 bytes, or plain bytes that are not UTF-8.</exception>
    public static string Decrypt(string base64, string keyText, byte[] iv)
    {
        using var des = Create(keyText);
        return _strictUtf8.GetString(des.DecryptCbc(Convert.FromBase64String(base64), iv, PaddingMode.PKCS7));
    }

    /// <summary>
    /// The 8-byte vector in the setting <paramref name="key"/> of <see cref="SecretsSection"/>
    /// (16 hexadecimal digits), or null, logged, when it is missing or malformed.
    /// </summary>
    public static byte[]? ReadVector(string key)
    {
        var value = AppEngine.GetConfig(SecretsSection, key);
        if (value.Length == 0)
        {
            return null;
        }
        if (value.Length != KeySize * 2 || !value.All(char.IsAsciiHexDigit))
        {
            Log.Error("The setting {0}/{1} must be {2} hexadecimal digits.", SecretsSection, key, KeySize * 2);
            return null;
        }
        return Convert.FromHexString(value);
    }

    [SuppressMessage("Security", "CA5351:Do Not Use Broken Cryptographic Algorithms", Justification = "DES is the format of the preference store and of the update data already in use; nothing new relies on it for secrecy.")]
    private static DES Create(string keyText)
    {
        var des = DES.Create();
        try
        {
            des.Key = Encoding.UTF8.GetBytes(keyText, 0, KeySize);
            return des;
        }
        catch
        {
            des.Dispose();
            throw;
        }
    }
}
