/*
 * Checks that MCrypt and DesEncrypter give the same results from the configured key and vector,
 * and that DESEncryption applies the same scheme to a key passed by the caller. The tests change
 * settings by writing an override file and reloading the configuration, so a cipher's result
 * depends on which settings were loaded last. The two configured ciphers hand text back unchanged
 * when they can't process it, while DESEncryption throws.
 */
using System.Security.Cryptography;
using BrackelCode;
using Mirel;

namespace Client.Tests.Util;

/// <summary>The DES text ciphers, keyed through the packaged configuration or an override in the data folder.</summary>
public sealed class DesCipherTests : IDisposable
{
    /// <summary>
    /// Has to equal the packaged DesDefaultIV setting, because a test compares an explicit use of
    /// it with the default constructor.
    /// </summary>
    private const string DefaultVectorHex = "1F8C3A5E7B2D9046";
    private const string EncryptionVectorHex = "6A41C2E8D05F93B7";

    private readonly TestEngine _engine = new();

    public DesCipherTests() => AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);

    public void Dispose()
    {
        // The reload follows the engine's disposal, with the log captured, so that settings from a
        // test's override don't stay loaded for later tests.
        _engine.Dispose();
        using var quiet = new LogCapture();
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }

    [Theory]
    [InlineData("hello")]
    [InlineData("中文 and English, 12345678")]
    [InlineData("")]
    public void Encrypted_text_decrypts_to_itself_under_either_name(string text)
    {
        var encrypted = new MCrypt().EncryptDES(text);
        Assert.NotEqual(text, encrypted);
        Assert.Equal(encrypted, new DesEncrypter().EncryptDES(text));
        Assert.Equal(text, new DesEncrypter().DecryptDES(encrypted));
        Assert.Equal(text, new MCrypt().DecryptDES(encrypted));
    }

    [Fact]
    public void The_built_in_vector_comes_from_the_settings_and_another_one_can_be_given()
    {
        var text = "same text";
        var byDefault = new MCrypt().EncryptDES(text);
        Assert.Equal(byDefault, new MCrypt(Convert.FromHexString(DefaultVectorHex)).EncryptDES(text));

        var custom = new DesEncrypter(Convert.FromHexString("0011223344556677"));
        var encrypted = custom.EncryptDES(text);
        Assert.NotEqual(byDefault, encrypted);
        Assert.Equal(text, custom.DecryptDES(encrypted));
        // DES works on 8-byte blocks and needs a vector of that size, so 7 bytes are refused in
        // the constructor.
        Assert.Throws<ArgumentException>(() => new MCrypt(new byte[7]));
    }

    [Fact]
    public void Only_the_first_eight_characters_of_the_key_count()
    {
        // Both keys are cut to "12345678". With the vector fixed as well, equal text must give
        // equal ciphertext, which makes the comparison possible.
        Override("[Mirel]\nCryptKey = 12345678XYZ\n");
        var first = new MCrypt().EncryptDES("text");
        Override("[Mirel]\nCryptKey = 12345678ABC\n");
        Assert.Equal(first, new MCrypt().EncryptDES("text"));
    }

    /// <summary>
    /// Each setting breaks one rule: an empty key, a key of 7 characters, a key of 8 characters
    /// that takes 24 bytes in UTF-8, an empty vector, a vector of 14 hex digits (7 bytes), and 16
    /// characters that aren't hex.
    /// </summary>
    [Theory]
    [InlineData("[Mirel]\nCryptKey =\n")]
    [InlineData("[Mirel]\nCryptKey = short77\n")]
    [InlineData("[Mirel]\nCryptKey = 密钥密钥密钥密钥\n")]
    [InlineData("[Mirel.Secrets]\nDesDefaultIV =\n")]
    [InlineData("[Mirel.Secrets]\nDesDefaultIV = 1F8C3A5E7B2D90\n")]
    [InlineData("[Mirel.Secrets]\nDesDefaultIV = not hex digits!!\n")]
    public void Without_a_usable_key_or_vector_text_passes_unchanged(string settings)
    {
        // Must be encrypted before the override is loaded, while the key and vector still work;
        // otherwise it would be plain text and the decryption check would prove nothing.
        var encrypted = new MCrypt().EncryptDES("secret");
        Override(settings);
        using var quiet = new LogCapture();
        foreach (var cipher in BothNames())
        {
            Assert.Equal("secret", cipher.EncryptDES("secret"));
            Assert.Equal(encrypted, cipher.DecryptDES(encrypted));
        }
    }

    [Fact]
    public void Text_that_cannot_be_decrypted_comes_back_unchanged()
    {
        var encrypted = new MCrypt().EncryptDES("secret message");
        foreach (var cipher in BothNames())
        {
            Assert.Equal("not base64!", cipher.DecryptDES("not base64!"));
            // "AAAA" is valid base64 but holds only 3 bytes, less than one DES block, so it fails
            // at a later step than the line above.
            Assert.Equal("AAAA", cipher.DecryptDES("AAAA"));
        }
        // This key is cut to "another-", under which the earlier ciphertext can't be decrypted, so
        // it is returned as it came.
        Override("[Mirel]\nCryptKey = another-key\n");
        foreach (var cipher in BothNames())
        {
            Assert.Equal(encrypted, cipher.DecryptDES(encrypted));
        }
    }

    [Theory]
    [InlineData("abcdefgh")]
    [InlineData("key")]
    [InlineData("")]
    public void DESEncryption_round_trips_with_the_callers_key(string key)
    {
        var encrypted = DESEncryption.Encrypt("payload 数据", key);
        Assert.NotEqual("payload 数据", encrypted);
        Assert.Equal("payload 数据", DESEncryption.Decrypt(encrypted, key));
    }

    /// <summary>
    /// Long keys lose their tail and short ones gain spaces on the right: "key" gets five of them
    /// and the empty key becomes eight.
    /// </summary>
    [Theory]
    [InlineData("abcdefghZZZ", "abcdefgh")]
    [InlineData("key", "key     ")]
    [InlineData("", "        ")]
    public void DESEncryption_cuts_and_pads_its_key_to_eight_characters(string key, string sameAs) =>
        Assert.Equal(DESEncryption.Encrypt("text", sameAs), DESEncryption.Encrypt("text", key));

    [Fact]
    public void DESEncryption_uses_its_own_vector_with_the_same_scheme()
    {
        // Giving both ciphers the same key leaves the vector as the only difference. Passing
        // DESEncryption's vector to MCrypt then makes the results equal.
        Override("[Mirel]\nCryptKey = abcdefgh\n");
        var byCaller = DESEncryption.Encrypt("text", "abcdefgh");
        Assert.NotEqual(new MCrypt().EncryptDES("text"), byCaller);
        Assert.Equal(byCaller, new MCrypt(Convert.FromHexString(EncryptionVectorHex)).EncryptDES("text"));
    }

    [Fact]
    public void DESEncryption_raises_its_errors()
    {
        Assert.Throws<FormatException>(() => DESEncryption.Decrypt("not base64!", "abcdefgh"));
        // Four Chinese characters fill the 8 bytes of the cut but are 12 bytes in UTF-8: not a DES key.
        Assert.Throws<ArgumentException>(() => DESEncryption.Encrypt("text", "中文密钥"));
        Override("[Mirel.Secrets]\nDesEncryptionIV =\n");
        using var quiet = new LogCapture();
        Assert.Throws<CryptographicException>(() => DESEncryption.Encrypt("text", "abcdefgh"));
    }

    private static ConfiguredDesCipher[] BothNames() => [new MCrypt(), new DesEncrypter()];

    private void Override(string settings)
    {
        // Writing replaces the whole override file, so settings from an earlier call don't add up.
        // The reload is what makes the new text take effect.
        File.WriteAllText(Path.Combine(_engine.DataDirectory, AppEngine.ConfigsName + ".ini"), settings);
        AppEngine.PreloadConfigs(AppEngine.ConfigsName, true);
    }
}
