using System.Security.Cryptography;
using Frame.Game.Services.NetPacket;
using Server.Wire;

namespace Server.Tests.Wire;

/// <summary>
/// The server's packet cipher against the library's AES-128-CBC with PKCS#7: on this processor's AES
/// instructions where it has them (<see cref="AesCbcRounds"/>), through the library elsewhere.
/// </summary>
public sealed class ServerPayloadCipherTests
{
    private const string Key = "Hv3!tR8^mZ2#wL6q";
    private const string IV = "Kd7%nB4*xF1!sJ5z";
    private static readonly byte[] _key = System.Text.Encoding.UTF8.GetBytes(Key);
    private static readonly byte[] _iv = System.Text.Encoding.UTF8.GetBytes(IV);

    public static TheoryData<int> Lengths => [0, 1, 15, 16, 17, 31, 32, 100, 4096, 16000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Both_directions_agree_with_the_library(int length)
    {
        using var cipher = new ServerPayloadCipher(Key, IV);
        using var library = Aes.Create();
        library.Key = _key;
        var plain = new byte[length];
        new Random(length).NextBytes(plain);

        var expected = library.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
        var sealedBytes = new byte[expected.Length];
        Assert.Equal(expected.Length, cipher.Encrypt(plain, sealedBytes));
        Assert.Equal(expected, sealedBytes);

        var opened = new byte[sealedBytes.Length];
        var written = cipher.Decrypt(sealedBytes, opened);
        Assert.Equal(plain, opened[..written]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void A_short_destination_or_a_cipher_text_of_partial_blocks_is_refused(int length)
    {
        using var cipher = new ServerPayloadCipher(Key, IV);
        Assert.Equal(-1, cipher.Encrypt(new byte[length], new byte[length / 16 * 16]));
        Assert.Equal(-1, cipher.Decrypt(new byte[length], new byte[32]));
    }

    [Theory]
    [InlineData(0x00)]
    [InlineData(0x11)]
    [InlineData(0x03)]
    public void A_last_block_that_does_not_unpad_is_refused_as_the_library_refuses_it(byte lastByte)
    {
        using var cipher = new ServerPayloadCipher(Key, IV);
        using var library = Aes.Create();
        library.Key = _key;
        // A block whose plain text ends in 0x02 0x02 ... then lastByte: unpads only when lastByte is 1 or 2.
        var plain = new byte[32];
        plain.AsSpan().Fill(0x02);
        plain[^1] = lastByte;
        var sealedBytes = library.EncryptCbc(plain, _iv, PaddingMode.None);

        Assert.Equal(-1, cipher.Decrypt(sealedBytes, new byte[32]));
        Assert.Throws<CryptographicException>(() => library.DecryptCbc(sealedBytes, _iv, PaddingMode.PKCS7));
    }
}
