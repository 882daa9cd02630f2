using Core.Tests.Core;
using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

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

    [Fact]
    public void Keys_of_the_wrong_size_are_refused() =>
        Assert.Throws<ArgumentException>(() => new AesEncryptionHelper("short", "fedcba9876543210"));
}
