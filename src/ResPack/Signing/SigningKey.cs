using System.Security.Cryptography;
using System.Text;

namespace ResPack.Signing;

/// <summary>
/// The ECDSA P-256 key pair that signs resource sets: the private key as a PKCS#8 PEM file
/// (readable by its owner only), the public key beside it in FILE.pub as the one-line Base64
/// of its DER SubjectPublicKeyInfo, which is the form the client's setting takes.
/// </summary>
internal static class SigningKey
{
    public const string PublicSuffix = ".pub";

    /// <summary>Largest key file read, in bytes.</summary>
    private const int MaxKeyFileBytes = 16 * 1024;

    /// <summary>Writes a new key pair at <paramref name="privateKeyFile"/> and its ".pub"; an existing file is never replaced.</summary>
    public static void Create(string privateKeyFile)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var folder = Path.GetDirectoryName(Path.GetFullPath(privateKeyFile))!;
        Directory.CreateDirectory(folder);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var file = new FileStream(privateKeyFile, options))
        {
            file.Write(Encoding.ASCII.GetBytes(key.ExportPkcs8PrivateKeyPem() + "\n"));
        }
        File.WriteAllText(privateKeyFile + PublicSuffix, PublicKeyText(key) + "\n", Encoding.ASCII);
    }

    /// <summary>The private key of the PEM file; raises <see cref="CryptographicException"/> for anything but a P-256 key.</summary>
    public static ECDsa Load(string privateKeyFile)
    {
        var text = Engine.IO.BoundedFile.TryReadText(privateKeyFile, MaxKeyFileBytes)
            ?? throw new CryptographicException($"cannot read the signing key {privateKeyFile} (missing, unreadable or over {MaxKeyFileBytes} bytes)");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(text);
            if (key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
            {
                throw new CryptographicException($"{privateKeyFile} is not a P-256 key");
            }
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new CryptographicException($"{privateKeyFile} is not an ECDSA P-256 private key in PEM: {e.Message}", e);
        }
    }

    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
