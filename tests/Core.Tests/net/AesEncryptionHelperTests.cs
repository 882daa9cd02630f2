/*
 * Tests the client's AES helper for padding, for missing input and for cipher text that was
 * damaged or cut short. Failures are expected to show up as log lines and partial output instead
 * of exceptions, so several tests hold a CoreLogCapture open around the call. For damaged input
 * the expected bytes come from a CryptoStream fed with the same key and IV.
 */
using System.Security.Cryptography;
using Core.Tests.Core;
using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others in it that also use
/// the log.
/// </summary>
[Collection(ProcessLogSink.Name)]
public sealed class AesEncryptionHelperTests
{
    [Theory]
    [InlineData(0, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(1000, 1008)]
    public void Encryption_pads_to_whole_blocks_and_decryption_restores_the_input(int length, int expected)
    {
        var cipher = AesCbcCipher.Instance;
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var encrypted = cipher.AESEncrypt(plain)!;
        Assert.Equal(expected, encrypted.Length);
        Assert.Equal(plain, cipher.AESDecrypt(encrypted));
    }

    [Fact]
    public void A_last_block_that_does_not_unpad_is_reported_and_the_rest_returned()
    {
        var cipher = new AesEncryptionHelper("0123456789abcdef", "fedcba9876543210");
        var plain = Enumerable.Repeat((byte)'x', 40).ToArray();
        var encrypted = cipher.AESEncrypt(plain)!;
        // The 40 bytes seal to 48. Changing the last cipher byte garbles only the third block, so
        // the first 32 plain bytes survive.
        encrypted[^1] ^= 0x5A;
        using var log = new CoreLogCapture();
        var result = cipher.AESDecrypt(encrypted);
        Assert.NotNull(result);
        Assert.Equal(plain.Take(32), result);
        Assert.Contains(log.Errors, m => m.StartsWith("AES Error e=", StringComparison.Ordinal) && m.Contains("   type=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_input_gives_nothing_and_an_info_line(bool encrypt)
    {
        var cipher = AesCbcCipher.Instance;
        using var log = new CoreLogCapture();
        Assert.Null(encrypt ? cipher.AESEncrypt(null!) : cipher.AESDecrypt(null!));
        Assert.Contains(encrypt ? "AESEncrypt exception!" : "AESDecrypt exception!", log.Infos);
    }

    /// <summary>
    /// A flip garbles its own block and changes one byte of the next. In the last row byte 95 ends
    /// the sixth block, so the padding byte 0x0C at the end of the seventh turns into 0x56 and no
    /// longer unpads.
    /// </summary>
    [Theory]
    [InlineData(40, -1)]
    [InlineData(40, 20)]
    [InlineData(16, -1)]
    [InlineData(0, -1)]
    [InlineData(100, 95)]
    public void Damaged_cipher_text_yields_what_a_decrypting_stream_delivers(int plainLength, int flippedByte)
    {
        var cipher = new AesEncryptionHelper("0123456789abcdef", "fedcba9876543210");
        var encrypted = cipher.AESEncrypt(Enumerable.Range(0, plainLength).Select(i => (byte)i).ToArray())!;
        encrypted[flippedByte < 0 ? encrypted.Length - 1 : flippedByte] ^= 0x5A;
        // The second length cuts three bytes off, which leaves a partial last block.
        foreach (var length in new[] { encrypted.Length, encrypted.Length - 3 })
        {
            var damaged = encrypted[..length];
            using var log = new CoreLogCapture();

            Assert.Equal(StreamDecrypt(cipher, damaged), cipher.AESDecrypt(damaged));
        }
    }

    [Fact]
    public void Keys_of_the_wrong_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => new AesEncryptionHelper("short", "fedcba9876543210"));

    /// <summary>Decryption through a crypto stream, which keeps back the last block until it is unpadded.</summary>
    private static byte[] StreamDecrypt(AesEncryptionHelper cipher, byte[] data)
    {
        // A new Aes object defaults to CBC with PKCS#7, so only key and IV are set.
        using var aes = Aes.Create();
        aes.Key = cipher.PbKey;
        aes.IV = cipher.PbIV;
        using var output = new MemoryStream();
        var stream = new CryptoStream(output, aes.CreateDecryptor(), CryptoStreamMode.Write, leaveOpen: true);
        // Blocks written before the exception stay in the output, and they are the result being
        // compared.
        try
        {
            stream.Write(data);
            stream.FlushFinalBlock();
        }
        catch (CryptographicException)
        {
        }
        // Disposing flushes the final block if that has not been tried yet, so it can throw as
        // well.
        try
        {
            stream.Dispose();
        }
        catch (CryptographicException)
        {
        }
        return output.ToArray();
    }
}
