using System.Security.Cryptography;
using System.Text;

namespace BrackelCode;

/// <summary>
/// The detached signature of a resource set: "ResConfig.json.sig", served beside "ResConfig.json",
/// holds the Base64 text of the DER-encoded ECDSA P-256 / SHA-256 signature of the exact bytes
/// of "ResConfig.json". Since the configuration names every file with its MD5, a verified
/// configuration vouches for each file whose MD5 matches.
/// </summary>
public static class ResConfigSignature
{
    public const string Suffix = ".sig";

    /// <summary>Largest signature file read, in bytes.</summary>
    public const int MaxBytes = 1024;

    private const string NistP256Oid = "1.2.840.10045.3.1.7";

    /// <summary>Whether <paramref name="signatureFile"/> is a valid signature of <paramref name="config"/> by <paramref name="publicKey"/>; otherwise <paramref name="reason"/> says why not.</summary>
    public static bool Verify(byte[] config, byte[] signatureFile, string publicKey, out string reason)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(signatureFile);
        if (string.IsNullOrWhiteSpace(publicKey))
        {
            reason = $"no signing key is configured ({UpdateSettings.Section}, {nameof(UpdateSettings.ResSignPublicKey)})";
            return false;
        }
        if (signatureFile.Length is 0 or > MaxBytes)
        {
            reason = $"the signature file is empty or larger than {MaxBytes} bytes";
            return false;
        }
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
        }
        catch (FormatException)
        {
            reason = "the signature file is not Base64 text";
            return false;
        }
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            reason = "the configured signing key is not an ECDSA public key: " + e.Message;
            return false;
        }
        if (key.ExportParameters(false).Curve.Oid.Value != NistP256Oid)
        {
            reason = "the configured signing key is not on the curve P-256";
            return false;
        }
        if (!key.VerifyData(config, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
        {
            reason = "the signature does not match the configuration";
            return false;
        }
        reason = string.Empty;
        return true;
    }
}
