using System.Security.Cryptography;
using System.Text;

namespace ResPack.Signing;

/// <summary>
/// The detached signature of a set: "ResConfig.json.sig" holds the Base64 text of the DER-encoded
/// ECDSA P-256 / SHA-256 signature of the exact bytes of "ResConfig.json". The configuration
/// lists every file with its MD5, so signing it vouches for the whole set.
/// </summary>
internal static class SetSigner
{
    public const string Suffix = ".sig";

    /// <summary>
    /// The signature file of <paramref name="resConfig"/>. ECDSA signatures are randomised, so an
    /// existing signature file that already verifies is kept, and an unchanged set stays byte for byte the same.
    /// </summary>
    public static byte[] Sign(byte[] resConfig, ECDsa key, string existingSignatureFile)
    {
        ArgumentNullException.ThrowIfNull(key);
        var existing = Engine.IO.BoundedFile.TryReadAll(existingSignatureFile, 1024);
        if (existing is not null && Verifies(resConfig, existing, key))
        {
            return existing;
        }
        var signature = key.SignData(resConfig, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        return Encoding.ASCII.GetBytes(Convert.ToBase64String(signature) + "\n");
    }

    private static bool Verifies(byte[] resConfig, byte[] signatureFile, ECDsa key)
    {
        try
        {
            var signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
            return key.VerifyData(resConfig, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
