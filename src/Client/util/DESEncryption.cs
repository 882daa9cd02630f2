using System.Security.Cryptography;
using Frame.Game.Utility;
using Mirel;

namespace BrackelCode;

/// <summary>
/// DES text encryption of the update code with the caller's key: the key text is cut to 8 bytes
/// (<see cref="TextUtility.CutLeft"/>) and padded with spaces to 8 characters, and the vector is the
/// setting "DesEncryptionIV" of "Mirel.Secrets". Errors reach the caller.
/// </summary>
public static class DESEncryption
{
    private const string VectorSetting = "DesEncryptionIV";

    /// <exception cref="CryptographicException">The vector setting is missing or malformed.</exception>
    /// <exception cref="ArgumentException">The key is not 8 bytes in UTF-8 (it holds non-ASCII characters).</exception>
    public static string Encrypt(string encryptString, string encryptKey)
    {
        ArgumentNullException.ThrowIfNull(encryptString);
        return DesCbc.Encrypt(encryptString, KeyText(encryptKey), Vector());
    }

    /// <exception cref="FormatException"><paramref name="decryptString"/> is not Base64.</exception>
    /// <exception cref="CryptographicException">A wrong key, or a missing or malformed vector setting.</exception>
    /// <exception cref="ArgumentException">The key is not 8 bytes in UTF-8, or the plain bytes are not UTF-8 (a wrong key).</exception>
    public static string Decrypt(string decryptString, string decryptKey)
    {
        ArgumentNullException.ThrowIfNull(decryptString);
        return DesCbc.Decrypt(decryptString, KeyText(decryptKey), Vector());
    }

    private static string KeyText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return TextUtility.CutLeft(key, DesCbc.KeySize).PadRight(DesCbc.KeySize);
    }

    private static byte[] Vector() =>
        DesCbc.ReadVector(VectorSetting)
        ?? throw new CryptographicException($"The setting {DesCbc.SecretsSection}/{VectorSetting} is missing or malformed.");
}
