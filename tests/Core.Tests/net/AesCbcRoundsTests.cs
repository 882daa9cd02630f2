/*
 * Compares AesCbcRounds and AesEncryptionHelper with the platform's own AES, using one fixed key
 * and IV. The expected bytes come from the library in CBC mode with PKCS#7 padding, so a mistake
 * shared by an encrypt and decrypt pair cannot hide behind a successful round trip. Tests that
 * build AesCbcRounds directly return early where the processor lacks the instructions, while the
 * test of the client's cipher runs everywhere.
 */
using System.Security.Cryptography;
using System.Text;
using Frame.Game.Services.NetPacket;

namespace Core.Tests.Net;

/// <summary>
/// AES-128-CBC with PKCS#7 on the processor's AES instructions against the library's, byte for byte:
/// directly, and through the client's cipher, which runs on it where the processor has them.
/// </summary>
public sealed class AesCbcRoundsTests
{
    /// <summary>
    /// Key and IV are 16 ASCII characters each, so their UTF-8 forms are exactly the 16 bytes that
    /// AES-128 and its block need.
    /// </summary>
    private const string Key = "Hv3!tR8^mZ2#wL6q";
    private const string IV = "Kd7%nB4*xF1!sJ5z";
    private static readonly byte[] _key = Encoding.UTF8.GetBytes(Key);
    private static readonly byte[] _iv = Encoding.UTF8.GetBytes(IV);

    /// <summary>Empty, under one block, one block, just over, two blocks, a body, the largest packets.</summary>
    public static TheoryData<int> Lengths => [0, 1, 15, 16, 17, 31, 32, 100, 4096, 16000];

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Both_directions_agree_with_the_library(int length)
    {
        if (!AesCbcRounds.IsSupported)
        {
            return;
        }
        var rounds = new AesCbcRounds(_key, _iv);
        var plain = RandomBytes(length);
        var expected = LibraryEncrypt(plain);

        // The destination has no spare room, so Encrypt must accept an exact fit: 15 bytes seal to
        // 16, while 16 bytes seal to 32 because a whole block of padding is added.
        var sealedBytes = new byte[expected.Length];
        Assert.Equal(expected.Length, rounds.Encrypt(plain, sealedBytes));
        Assert.Equal(expected, sealedBytes);
        // Decrypt gets room for the padding too, and its return value tells how many of the bytes
        // are plain text.
        var opened = new byte[sealedBytes.Length];
        Assert.Equal(plain, opened[..rounds.Decrypt(sealedBytes, opened)]);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void The_clients_cipher_writes_the_librarys_bytes(int length)
    {
        var cipher = new AesEncryptionHelper(Key, IV);
        var plain = RandomBytes(length);
        var expected = LibraryEncrypt(plain);

        var sealedBytes = cipher.AESEncrypt(plain);
        Assert.Equal(expected, sealedBytes);
        Assert.Equal(plain, cipher.AESDecrypt(sealedBytes!));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(17)]
    public void A_short_destination_or_a_cipher_text_of_partial_blocks_is_refused(int length)
    {
        if (!AesCbcRounds.IsSupported)
        {
            return;
        }
        var rounds = new AesCbcRounds(_key, _iv);
        // Length 0 offers 0 bytes where 16 are needed, and length 17 offers 16 where 32 are
        // needed.
        Assert.Equal(-1, rounds.Encrypt(new byte[length], new byte[length / 16 * 16]));
        Assert.Equal(-1, rounds.Decrypt(new byte[length], new byte[32]));
        Assert.Equal(-1, rounds.Decrypt(new byte[32], new byte[16]));
    }

    /// <summary>
    /// Padding of 0x00 or above 16 cannot exist, and 0x03 would need three bytes of 0x03 where the
    /// block holds 0x02 before the last one.
    /// </summary>
    [Theory]
    [InlineData(0x00)]
    [InlineData(0x11)]
    [InlineData(0x03)]
    [InlineData(0xFF)]
    public void A_last_block_that_does_not_unpad_is_refused_as_the_library_refuses_it(byte lastByte)
    {
        if (!AesCbcRounds.IsSupported)
        {
            return;
        }
        var rounds = new AesCbcRounds(_key, _iv);
        using var library = Aes.Create();
        library.Key = _key;
        // A block whose plain text ends in 0x02 0x02 ... then lastByte: unpads only when lastByte is 1 or 2.
        var plain = new byte[32];
        plain.AsSpan().Fill(0x02);
        plain[^1] = lastByte;
        // Without padding the library encrypts the 32 bytes as they are, so the bad ending reaches
        // Decrypt.
        var sealedBytes = library.EncryptCbc(plain, _iv, PaddingMode.None);

        Assert.Equal(-1, rounds.Decrypt(sealedBytes, new byte[32]));
        Assert.Throws<CryptographicException>(() => library.DecryptCbc(sealedBytes, _iv, PaddingMode.PKCS7));
    }

    [Theory]
    [InlineData(15, 16)]
    [InlineData(16, 15)]
    [InlineData(16, 17)]
    public void Keys_and_IVs_other_than_16_bytes_are_refused(int keyLength, int ivLength)
    {
        if (!AesCbcRounds.IsSupported)
        {
            return;
        }
        Assert.Throws<ArgumentException>(() => new AesCbcRounds(new byte[keyLength], new byte[ivLength]));
    }

    private static byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        // Seeding with the length gives each length the same bytes on every run.
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static byte[] LibraryEncrypt(byte[] plain)
    {
        using var library = Aes.Create();
        library.Key = _key;
        return library.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
    }
}
