/*
 * Checks AesEncrypter's round trips, its JSON envelope of vector, cipher text and HMAC, and its
 * rejection of altered or malformed input. NewEncrypter supplies a new CBC instance on each call,
 * so encryption and decryption share only the key and the text. Tampering tests take an envelope
 * apart with Decode, alter one member and rebuild it with Encode, leaving the HMAC as it was.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Mirel;

namespace Client.Tests.Util;

public sealed class AesEncrypterTests
{
    /// <summary>
    /// 32 ASCII characters give the 32 bytes that a 256-bit key needs.
    /// </summary>
    private static readonly byte[] _key = Encoding.ASCII.GetBytes("0123456789abcdef0123456789abcdef");

    private static AesEncrypter NewEncrypter() => new(256, CipherMode.CBC, PaddingMode.PKCS7);

    /// <summary>
    /// 16 is exactly one AES block, where PKCS7 adds a whole block of padding; 0 leaves a block of
    /// padding only.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(1000)]
    public void What_one_instance_encrypts_another_decrypts(int length)
    {
        var content = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var text = NewEncrypter().Encrypt(content, _key);
        Assert.Equal(content, NewEncrypter().Decrypt(text, _key));
    }

    [Fact]
    public void The_envelope_is_compact_json_with_a_fresh_vector_and_the_hmac_over_vector_and_cipher_text()
    {
        var encrypter = NewEncrypter();
        var text = encrypter.Encrypt([1, 2, 3], _key);
        // The pattern fixes the order of the members and allows no white space.
        var match = Regex.Match(text, "^\\{\"iv\":\"([A-Za-z0-9+/=]+)\",\"value\":\"([A-Za-z0-9+/=]+)\",\"hmac\":\"([A-Za-z0-9+/=]+)\"\\}$");
        Assert.True(match.Success, text);
        var iv = Convert.FromBase64String(match.Groups[1].Value);
        var value = Convert.FromBase64String(match.Groups[2].Value);
        Assert.Equal(16, iv.Length);
        // The MAC covers the raw bytes, vector first and then cipher text, not their Base64 forms.
        Assert.Equal(AesEncrypter.HMac([.. iv, .. value], _key), Convert.FromBase64String(match.Groups[3].Value));
        // The same instance, content and key must give a different text, because each call draws a
        // new vector.
        Assert.NotEqual(text, encrypter.Encrypt([1, 2, 3], _key));
    }

    [Fact]
    public void HMac_is_HMAC_SHA256_keyed_with_the_key()
    {
        // RFC 4231, test case 2.
        var mac = AesEncrypter.HMac(Encoding.ASCII.GetBytes("what do ya want for nothing?"), Encoding.ASCII.GetBytes("Jefe"));
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843", Convert.ToHexStringLower(mac));
    }

    [Theory]
    [InlineData("value")]
    [InlineData("iv")]
    public void A_changed_member_or_a_wrong_key_fails_the_hmac_check(string member)
    {
        var text = NewEncrypter().Encrypt(Encoding.UTF8.GetBytes("secret"), _key);
        AesEncrypter.Decode(text, out var iv, out var value, out var hmac);
        var changed = member == "value" ? AesEncrypter.Encode(iv, Flip(value), hmac) : AesEncrypter.Encode(Flip(iv), value, hmac);
        Assert.Equal("HMac validation failed", Assert.Throws<CryptographicException>(() => NewEncrypter().Decrypt(changed, _key)).Message);
        // Cloned because the key array is static and shared by the tests; flipping one bit of the
        // copy is enough to break the MAC.
        var otherKey = (byte[])_key.Clone();
        otherKey[0] ^= 1;
        Assert.Equal("HMac validation failed", Assert.Throws<CryptographicException>(() => NewEncrypter().Decrypt(text, otherKey)).Message);
    }

    [Theory]
    [InlineData("{\"iv\":\"AAAA\",\"value\":\"AAAA\"}")] // two of the three names
    [InlineData("{\"iv\":\"AAAA\",\"value\":\"AAAA\",\"mac\":\"AAAA\"}")] // a wrong name
    [InlineData("{\"iv\":\"AAAA\",\"value\":\"AAAA\",\"hmac\"}")] // a name without a value
    [InlineData("{\"iv\":\"AAAA\",\"value\":\"AAAA\",\"hmac\":\"AA:AA\"}")] // three pieces
    [InlineData("{\"iv\":\"!!\",\"value\":\"AAAA\",\"hmac\":\"AAAA\"}")] // not Base64
    [InlineData("")]
    public void Malformed_envelopes_are_invalid_encrypted_data(string text) =>
        Assert.Equal("Invalid encrypted data", Assert.Throws<CryptographicException>(() => NewEncrypter().Decrypt(text, _key)).Message);

    [Fact]
    public void A_prepared_cipher_object_is_used_as_it_is()
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.Zeros;
        var encrypter = new AesEncrypter(aes);
        var text = encrypter.Encrypt([9, 9, 9], _key[..16]);
        // Three bytes are padded to a 16-byte block, and Zeros padding is not removed on
        // decryption, so 13 zero bytes remain. That shows the prepared object's own mode and
        // padding were kept.
        Assert.Equal(new byte[] { 9, 9, 9 }.Concat(new byte[13]), encrypter.Decrypt(text, _key[..16]));
    }

    /// <summary>
    /// Swaps the first character for another Base64 one, so the text still decodes and the failure
    /// comes from the HMAC check, not from parsing.
    /// </summary>
    private static string Flip(string base64) => (base64[0] == 'A' ? "B" : "A") + base64[1..];
}
