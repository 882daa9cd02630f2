using System.Security.Cryptography;

namespace Mirel;

/// <summary>
/// DES text encryption keyed by the configuration value "CryptKey" of section "Mirel" (its first
/// 8 characters), read at each call. Never raises: without a key, or when any step fails (a key
/// shorter than 8 characters, text that isn't Base64, a wrong key), the input comes back as it was.
/// </summary>
public abstract class ConfiguredDesCipher
{
    private const string DefaultVectorSetting = "DesDefaultIV";

    // The vector in use; null when the built-in one is missing from the settings.
    private readonly byte[]? CustomKeys;

    /// <param name="keys">The 8-byte initialisation vector; null for the built-in one (setting "DesDefaultIV" of "Mirel.Secrets").</param>
    protected ConfiguredDesCipher(byte[]? keys)
    {
        if (keys is not null && keys.Length != DesCbc.KeySize)
        {
            throw new ArgumentException($"An initialisation vector is {DesCbc.KeySize} bytes.", nameof(keys));
        }
        CustomKeys = keys is null ? DefaultKeys : (byte[])keys.Clone();
    }

    private static byte[]? DefaultKeys => DesCbc.ReadVector(DefaultVectorSetting);

    /// <summary>Base64 of the DES cipher text of the UTF-8 bytes of <paramref name="encryptString"/>.</summary>
    public string EncryptDES(string encryptString) => Apply(encryptString, DesCbc.Encrypt);

    /// <summary>The UTF-8 text of the DES plain text of the Base64 <paramref name="decryptString"/>.</summary>
    public string DecryptDES(string decryptString) => Apply(decryptString, DesCbc.Decrypt);

    private string Apply(string input, Func<string, string, byte[], string> cipher)
    {
        var key = AppEngine.GetConfig("Mirel", "CryptKey");
        if (key.Length == 0 || CustomKeys is null)
        {
            return input;
        }
        try
        {
            return cipher(input, key, CustomKeys);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or CryptographicException)
        {
            return input;
        }
    }
}
