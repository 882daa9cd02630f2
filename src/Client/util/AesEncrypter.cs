using System.Security.Cryptography;
using System.Text;

namespace Mirel;

/// <summary>
/// AES encryption of bytes into a self-describing text: the JSON object
/// {"iv":"…","value":"…","hmac":"…"} without spaces, holding the Base64 of a fresh initialisation
/// vector, of the cipher text, and of HMAC-SHA256 (keyed with the encryption key) over the vector
/// followed by the cipher text. Decryption checks the HMAC, in fixed time, before decrypting.
/// The block size is the platform AES's 128 bits; the constructor's size is the key size.
/// Not safe for concurrent use of one instance.
/// </summary>
public sealed class AesEncrypter
{
    private const string InvalidData = "Invalid encrypted data";

    private readonly Aes rijndaelManaged;

    /// <summary>Uses a prepared cipher object (its mode and padding; the key is given per call).</summary>
    public AesEncrypter(Aes rijndaelManaged)
    {
        ArgumentNullException.ThrowIfNull(rijndaelManaged);
        this.rijndaelManaged = rijndaelManaged;
    }

    /// <summary>A cipher of <paramref name="size"/> key bits (128, 192 or 256) with the given mode and padding.</summary>
    public AesEncrypter(int size, CipherMode mode, PaddingMode padding)
        : this(CreateCipher(size, mode, padding))
    {
    }

    public string Encrypt(byte[] content, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(key);
        var iv = RandomNumberGenerator.GetBytes(rijndaelManaged.BlockSize / 8);
        using var encryptor = rijndaelManaged.CreateEncryptor(key, iv);
        var value = encryptor.TransformFinalBlock(content, 0, content.Length);
        var hmac = HMac([.. iv, .. value], key);
        return Encode(Convert.ToBase64String(iv), Convert.ToBase64String(value), Convert.ToBase64String(hmac));
    }

    /// <exception cref="CryptographicException">"Invalid encrypted data" for a malformed text, "HMac validation failed" for a tampered or wrongly keyed one.</exception>
    public byte[] Decrypt(string str, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Decode(str, out var ivText, out var valueText, out var hmacText);
        byte[] iv, value;
        try
        {
            iv = Convert.FromBase64String(ivText);
            value = Convert.FromBase64String(valueText);
        }
        catch (FormatException e)
        {
            throw new CryptographicException(InvalidData, e);
        }
        var expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(HMac([.. iv, .. value], key)));
        if (!CryptographicOperations.FixedTimeEquals(expected, Encoding.UTF8.GetBytes(hmacText)))
        {
            throw new CryptographicException("HMac validation failed");
        }
        using var decryptor = rijndaelManaged.CreateDecryptor(key, iv);
        return decryptor.TransformFinalBlock(value, 0, value.Length);
    }

    public static byte[] HMac(byte[] content, byte[] key) => HMACSHA256.HashData(key, content);

    /// <summary>The three Base64 texts as the envelope's JSON text (Base64 needs no escaping).</summary>
    public static string Encode(string iv, string value, string hmac) =>
        "{\"iv\":\"" + iv + "\",\"value\":\"" + value + "\",\"hmac\":\"" + hmac + "\"}";

    /// <summary>
    /// Reads the three members of an envelope: quotes and braces are dropped, the rest is split
    /// into "name:value" pairs on ","; at least three pairs, each of exactly two pieces, and all
    /// three names present. Anything else raises "Invalid encrypted data".
    /// </summary>
    /// <exception cref="CryptographicException">The text is not an envelope.</exception>
    public static void Decode(string str, out string iv, out string value, out string hmac)
    {
        ArgumentNullException.ThrowIfNull(str);
        var members = new Dictionary<string, string>(StringComparer.Ordinal);
        var parts = str.Replace("\"", string.Empty, StringComparison.Ordinal)
            .Replace("{", string.Empty, StringComparison.Ordinal)
            .Replace("}", string.Empty, StringComparison.Ordinal)
            .Split(',');
        if (parts.Length < 3)
        {
            throw new CryptographicException(InvalidData);
        }
        foreach (var part in parts)
        {
            var pieces = part.Split(':');
            if (pieces.Length != 2)
            {
                throw new CryptographicException(InvalidData);
            }
            members[pieces[0]] = pieces[1];
        }
        if (!members.TryGetValue("iv", out iv!) || !members.TryGetValue("value", out value!) || !members.TryGetValue("hmac", out hmac!))
        {
            throw new CryptographicException(InvalidData);
        }
    }

    private static Aes CreateCipher(int size, CipherMode mode, PaddingMode padding)
    {
        var aes = Aes.Create();
        aes.KeySize = size;
        aes.Mode = mode;
        aes.Padding = padding;
        return aes;
    }
}
