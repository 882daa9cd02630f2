using System.Security.Cryptography;
using System.Text;
using ResPack.Build;
using ResPack.CommandLine;
using ResPack.Signing;
using ResPack.Tests.Build;

namespace ResPack.Tests.Signing;

public sealed class SetSigningTests : IDisposable
{
    private readonly ContentFolder _folder = new ContentFolder().WithTile();

    public void Dispose() => _folder.Dispose();

    private string KeyFile => Path.Combine(_folder.Root, "keys", "signing.key");

    private static int Keygen(params string[] args) => KeygenCommand.Run(["keygen", .. args], TextWriter.Null, TextWriter.Null);

    private static bool Verifies(byte[] config, byte[] signatureFile, string publicKeyText)
    {
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKeyText.Trim()), out _);
        var signature = Convert.FromBase64String(Encoding.ASCII.GetString(signatureFile).Trim());
        return key.VerifyData(config, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
    }

    [Fact]
    public void A_signed_set_carries_a_signature_of_its_exact_configuration_bytes_that_the_public_key_verifies()
    {
        Assert.Equal(0, Keygen("--out", KeyFile));

        ResourceSetBuilder.Build(_folder.Options() with { SigningKeyFile = KeyFile });

        var config = File.ReadAllBytes(Path.Combine(_folder.Set, "ResConfig.json"));
        var signature = File.ReadAllBytes(Path.Combine(_folder.Set, "ResConfig.json.sig"));
        var publicKey = File.ReadAllText(KeyFile + ".pub");
        Assert.True(Verifies(config, signature, publicKey));
        config[10] ^= 1;
        Assert.False(Verifies(config, signature, publicKey));
    }

    [Fact]
    public void Building_a_signed_set_again_keeps_the_signature_and_rewrites_nothing()
    {
        Keygen("--out", KeyFile);
        var options = _folder.Options() with { SigningKeyFile = KeyFile };
        ResourceSetBuilder.Build(options);
        var first = File.ReadAllBytes(Path.Combine(_folder.Set, "ResConfig.json.sig"));

        var again = ResourceSetBuilder.Build(options);

        Assert.Equal(0, again.Changes.Written);
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(_folder.Set, "ResConfig.json.sig")));
    }

    [Fact]
    public void Keygen_never_replaces_a_key_and_with_if_missing_keeps_the_one_there()
    {
        Assert.Equal(0, Keygen("--out", KeyFile));
        var key = File.ReadAllText(KeyFile);

        Assert.Equal(1, Keygen("--out", KeyFile));
        Assert.Equal(0, Keygen("--out", KeyFile, "--if-missing"));
        Assert.Equal(2, Keygen("--out"));

        Assert.Equal(key, File.ReadAllText(KeyFile));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", key, StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        }
    }

    [Fact]
    public void A_key_file_that_is_not_a_P256_private_key_fails_the_build()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(KeyFile)!);
        using (var rsa = RSA.Create(2048))
        {
            File.WriteAllText(KeyFile, rsa.ExportPkcs8PrivateKeyPem());
        }

        Assert.Throws<CryptographicException>(() => ResourceSetBuilder.Build(_folder.Options() with { SigningKeyFile = KeyFile }));
        Assert.Throws<CryptographicException>(() => SigningKey.Load(KeyFile + ".missing"));
    }

    [Fact]
    public void The_command_line_takes_the_signing_key()
    {
        var options = OptionParser.Parse(["build", "--content", "c", "--platform", "Linux", "--version", "1.0", "--out", "o", "--signing-key", "k.pem"], out var error);

        Assert.Null(error);
        Assert.Equal("k.pem", options!.SigningKeyFile);
    }
}
